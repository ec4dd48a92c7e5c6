/*
 * Checks the translation tables against a fixed list of keys and against English. Table builds a
 * culture's big table and merges the screen groups' texts into it; most tests work on that result,
 * while those about English wording use the big English table alone. The main comparison collects
 * all faults of a language before it fails, so one run shows everything to mend. Further tests
 * make sure that a table is built anew on each call, is written in its own script and keeps the
 * pinned English texts.
 */
using System.Text.RegularExpressions;
using Kestova.Game.Localization;

namespace Kestova.Game.Tests.Localization;

public class TranslationTablesTests
{
    /// <summary>
    /// Holds a build function per culture, so a table is made only when a test asks for it. A
    /// culture may appear once only, because Table looks it up with Single.
    /// </summary>
    private static readonly (string Culture, Func<Dictionary<string, string>> Build)[] Tables =
    [
        ("en-US", English.GetTranslations),
        ("pl-PL", Polish.GetTranslations),
        ("fr-FR", French.GetTranslations),
        ("de-DE", German.GetTranslations),
        ("it-IT", Italian.GetTranslations),
        ("es-ES", Spanish.GetTranslations),
        ("pt-BR", PortugueseBr.GetTranslations),
        ("ru-RU", Russian.GetTranslations),
        ("tr-TR", Turkish.GetTranslations),
        ("ja-JP", Japanese.GetTranslations),
        ("ko-KR", Korean.GetTranslations),
        ("hi-IN", Hindi.GetTranslations),
        ("zh-HK", ChineseTr.GetTranslations),
    ];

    public static TheoryData<string> Cultures()
    {
        var data = new TheoryData<string>();
        foreach (var (culture, _) in Tables)
            data.Add(culture);
        return data;
    }

    // A language's whole table: its big table with every screen group's texts merged in.
    private static Dictionary<string, string> Table(string culture) =>
        TextGroups.MergeInto(Tables.Single(t => t.Culture == culture).Build(), culture);

    /// <summary>
    /// The keys of all screen groups together. They are valid in a merged table but are kept out of
    /// AllKeys, which describes the big table alone.
    /// </summary>
    private static readonly HashSet<string> GroupKeys = [.. TextGroups.All.SelectMany(g => g.Texts.Keys)];

    /// <summary>
    /// Each name stands for two keys, one ending in _t and one in _d: king gives achi_king_t and
    /// achi_king_d.
    /// </summary>
    private static readonly string[] AchievementNames =
    [
        "my_first_car", "real_player_1", "real_player_2", "real_player_3", "collect_all_1", "collect_all_2",
        "collect_all_3", "traveller_1", "traveller_2", "my_favourite_car", "get_rich_1", "get_rich_2",
        "get_rich_3", "get_rich_4", "vault_owner_1", "vault_owner_2", "vault_owner_3", "vault_owner_4",
        "tuning_shop_1", "tuning_shop_2", "tuning_shop_3", "tuning_enthusiast", "whats_your_name_1",
        "whats_your_name_2", "new_point_of_view_1", "new_point_of_view_2", "new_point_of_view_3",
        "about_the_color_1", "about_the_color_2", "about_the_color_3", "pimp_my_car_1", "pimp_my_car_2",
        "pimp_my_car_3", "be_careful", "ta_master_1", "ta_master_2", "ta_master_3", "born_to_drive_1",
        "born_to_drive_2", "born_to_drive_3", "right_path", "perfectionist_1", "perfectionist_2",
        "perfectionist_3", "fr_veteran_1", "fr_veteran_2", "test_driver_1", "test_driver_2", "world_record", "king",
    ];

    private static readonly string[] PlainKeys =
    [
        "yes", "no", "back", "ok", "later", "loading",
        "rate", "rate_title", "rate_message",
        "store_free_gold", "store_free_cash", "store_get_free_gold", "store_gold", "store_cash", "store_get_gold",
        "store_get_cash",
        "store_cur1_amount1", "store_cur1_amount2", "store_cur1_amount3", "store_cur1_amount4", "store_cur1_amount5",
        "store_cur1_amount6",
        "store_cur2_amount1", "store_cur2_amount2", "store_cur2_amount3", "store_cur2_amount4", "store_cur2_amount5",
        "store_cur2_amount6",
        "starterpack_title", "specialoffer_title",
        "newver_title", "newver_message",
        "reward_title", "reward_message", "reward_collect", "reward_day",
        "levelup_title", "levelup_collect", "levelup_message", "levelup_choose_your_reward",
        "shortmoney_title", "shortmoney_use_gold",
        "likegame_message",
        "confpay_title", "confpay_message_c1", "confpay_message_c2", "confpay_message_c1_c2",
        "quit_title", "quit_message",
        "pause_title", "pause_resume", "pause_restart", "pause_garage",
        "refuel_title", "refuel_fill_tank", "refuel_free_gas", "refuel_wait", "refuel_ready",
        "mm_quit_title", "mm_credits_title", "mm_profile_title", "mm_achievements_title", "mm_settings_title",
        "mm_play_title", "mm_low_fuel", "mm_no_fuel", "mm_our_games", "mm_store",
        "set_social_title", "set_language_title", "set_graphics_title", "set_sound_title", "set_gameplay_title",
        "set_steering_title", "set_opt_on", "set_opt_off", "set_opt_low", "set_opt_med", "set_opt_high",
        "set_gfx_static_quality", "set_gfx_player_quality", "set_gfx_tire_marks", "set_gfx_resolution",
        "set_audio_sound", "set_audio_music", "set_steer_cscale", "set_steer_cposition", "set_steer_tilt",
        "set_vibrate_on_crash", "set_show_notifications", "set_invert_controllers", "set_def_settings",
        "set_restore_def_settings", "set_other",
        "apple_sign_in", "amazon_sign_in", "gpgs_sign_in", "gpgs_sign_out", "gpgs_achievements", "gpgs_leaderboards",
        "mg_menu_title", "mg_cars_title", "mg_car_info_title", "mg_upgrades_title", "mg_customization_title",
        "mg_drive_title", "mg_loading_car",
        "upgr_title", "upgr_maxed", "upgr_speed", "upgr_acceleration", "upgr_brakes", "upgr_turning",
        "cus_windows_title", "cus_paint_title", "cus_rims_title", "cus_plates_title", "cus_decals_title",
        "cus_lic_taphere", "cus_unlock_title", "cus_unlock_title2", "cus_unlock_select", "cus_unlock_title3",
        "cus_unlock_dbd_info",
        "game_level_nr", "game_time_attack", "game_free_ride",
        "ta_best_result", "ta_time_goals", "ta_reward_total", "ta_reward_level", "ta_reward_pr", "ta_reward_dist",
        "ta_reward_prec", "ta_start", "ta_change_level", "ta_garage", "ta_restart", "ta_next", "ta_paygo",
        "ta_tap_to_start", "ta_success", "ta_crash", "ta_too_slow", "ta_video",
        "fr_message", "fr_start", "test_drive_title",
        "pro_score", "pro_mileage", "pro_completed", "pro_cars", "pro_cur_earn", "pro_cur_buy", "pro_cur_spent",
        "pro_ta_parked", "pro_ta_crashed", "pro_ta_tooslow",
        "credits_info", "credits_developed_by", "credits_developed_team", "credits_music", "credits_sound_effects",
        "start_screen_welcome_back", "start_screen_coming_back", "start_screen_enjoy", "video_ad_watch_video",
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, so this set has to stay below
    /// PlainKeys and AchievementNames; above them it would read null.
    /// </summary>
    private static readonly HashSet<string> AllKeys =
        [.. PlainKeys, .. AchievementNames.SelectMany(n => new[] { $"achi_{n}_t", $"achi_{n}_d" })];

    // The sign-in buttons are the only texts that break with a bare LF.
    private static readonly HashSet<string> SignInKeys = ["apple_sign_in", "amazon_sign_in", "gpgs_sign_in"];

    // The game's name, the game services and the tools in the credits are never translated.
    private static readonly string[] UntranslatedNames =
        ["Kestova", "Kestova Play", "Game Center", "GameCircle", ".NET", "Raylib", "Jitter2", "SkiaSharp", "HarfBuzz"];

    /// <summary>
    /// The match includes a format part, so {0} and {0:0.0} count as different placeholders.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{\d+(:[^}]*)?\}", RegexOptions.Compiled);
    /// <summary>
    /// Takes anything between a pair of angle brackets, known or not; KnownTag then decides whether
    /// the tag is allowed.
    /// </summary>
    private static readonly Regex Tag = new(@"<[^<>]*>", RegexOptions.Compiled);
    /// <summary>
    /// Anchored at both ends, so the whole tag has to fit: a colour needs exactly 6 or 8 hex
    /// digits, a size may end in a percent sign, and only three sprite names are accepted.
    /// </summary>
    private static readonly Regex KnownTag = new(
        @"^<(b|/b|i|/i|/color|/size|color=#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})|size=\d+%?|sprite name=(cur1|cur2|fuel))>$",
        RegexOptions.Compiled);

    [Fact]
    public void English_holds_every_key_of_the_game()
    {
        var english = English.GetTranslations();
        // 167 plain keys and two for each of the 50 achievements make 267. As a set drops
        // duplicates silently, the count also reveals a key that was listed twice.
        Assert.Equal(267, AllKeys.Count);
        // The two differences together demand equal sets: the first finds keys that English lacks,
        // the second finds keys in English that the lists do not know.
        Assert.Empty(AllKeys.Except(english.Keys));
        Assert.Empty(english.Keys.Except(AllKeys));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Table_matches_english_key_by_key(string culture)
    {
        var english = Table("en-US");
        var table = Table(culture);
        var faults = new List<string>();
        // A merged table must hold exactly these keys, so a new text needs its key either in the
        // lists above or in a screen group.
        var keys = AllKeys.Union(GroupKeys).ToHashSet();

        foreach (var key in keys.Except(table.Keys)) faults.Add($"{key}: missing");
        foreach (var key in table.Keys.Except(keys)) faults.Add($"{key}: not a key of the game");

        foreach (var (key, text) in table)
        {
            // Without an English text there is nothing to compare with. Such a key is already
            // reported as unknown here, or as missing in the en-US case.
            if (!english.TryGetValue(key, out var reference)) continue;
            void Fault(string what) => faults.Add($"{key}: {what} in \"{text}\"");

            // The remaining checks would only add follow-up faults for a blank text, so it is
            // reported once and left.
            if (string.IsNullOrWhiteSpace(text)) { Fault("empty text"); continue; }
            if (text != text.Trim()) Fault("leading or trailing white space");

            // Compared as sets, so a translation may reorder or repeat a placeholder but may not
            // drop one or bring in a new one.
            if (!Placeholders(text).SetEquals(Placeholders(reference))) Fault("placeholders differ from English");

            var tags = Tag.Matches(text).Select(m => m.Value).ToList();
            foreach (var tag in tags.Where(t => !KnownTag.IsMatch(t))) Fault($"unknown tag {tag}");
            // Each matched tag holds exactly one '<', so removing all of them and adding the
            // number of tags must give the old length. In "a < b <b>x</b>" there are three '<' but
            // two tags, so 14 characters become 13 and the text is reported.
            if (text.Replace("<", "").Length + tags.Count != text.Length) Fault("stray '<'");
            if (!Balanced(tags)) Fault("rich-text tags not balanced");
            // Sorting keeps repeats but ignores position: tags may move with the word order, yet
            // each must occur as often as in English, with the same colour, size or sprite name.
            if (!tags.Order().SequenceEqual(Tag.Matches(reference).Select(m => m.Value).Order()))
                Fault("sprite or style tags differ from English");

            // Line feeds are counted because both kinds of break contain one, bare LF and CR LF.
            if (Count(text, '\n') != Count(reference, '\n')) Fault("number of line breaks differs from English");
            // Sign-in texts may hold no CR at all. Elsewhere equal counts are not enough, since a
            // reversed LF CR pair has them too; so the proper pairs are removed and nothing of
            // either character may remain.
            if (SignInKeys.Contains(key))
            {
                if (text.Contains('\r')) Fault("sign-in text must break with a bare LF");
            }
            else if (Count(text, '\r') != Count(text, '\n') || text.Replace("\r\n", "").IndexOfAny(['\r', '\n']) >= 0)
            {
                Fault("line break is not CR LF");
            }

            // A name is required only where the English text of the same key contains it.
            foreach (var name in UntranslatedNames.Where(n => reference.Contains(n) && !text.Contains(n)))
                Fault($"\"{name}\" must stay as it is");
        }

        // English has "Wait{0}" with no space between, so a translation with white space before
        // {0} would show two. The test at > 0 passes over a text that starts with the placeholder,
        // and one without it, where IndexOf gives -1.
        if (table.TryGetValue("refuel_wait", out var wait)
            && wait.IndexOf("{0}", StringComparison.Ordinal) is var at && at > 0 && char.IsWhiteSpace(wait[at - 1]))
            faults.Add("refuel_wait: the waiting time brings its own leading space");

        Assert.True(faults.Count == 0, $"{culture}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Every_build_returns_a_fresh_table(string culture)
    {
        // The first table is changed and the second built afterwards. If builds shared one
        // dictionary, the changed "yes" and the missing "no" would show up in the second.
        var first = Table(culture);
        first["yes"] = "changed";
        first.Remove("no");
        var second = Table(culture);
        Assert.NotEqual("changed", second["yes"]);
        Assert.True(second.ContainsKey("no"));
    }

    // Latin-script tables must use their own letters somewhere; the other scripts must appear in every text.
    private static readonly Dictionary<string, (Regex Letters, bool EveryText)> Scripts = new()
    {
        ["pl-PL"] = (new("[ąćęłńóśźżĄĆĘŁŃÓŚŹŻ]"), false),
        ["fr-FR"] = (new("[éèêëàâçùûôîïœÉÀ]"), false),
        ["de-DE"] = (new("[äöüßÄÖÜ]"), false),
        ["it-IT"] = (new("[àèéìòù]"), false),
        ["es-ES"] = (new("[áéíóúñ¿¡]"), false),
        ["pt-BR"] = (new("[ãõçáéíóúâêôà]"), false),
        ["tr-TR"] = (new("[ğışçöüİĞŞÇÖÜ]"), false),
        ["ru-RU"] = (new(@"\p{IsCyrillic}"), true),
        ["ja-JP"] = (new(@"[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}]"), true),
        ["ko-KR"] = (new(@"\p{IsHangulSyllables}"), true),
        ["hi-IN"] = (new(@"\p{IsDevanagari}"), true),
        ["zh-HK"] = (new(@"\p{IsCJKUnifiedIdeographs}"), true),
    };

    // Common characters that exist only in simplified Chinese; the Hong Kong table is traditional.
    private const string SimplifiedOnly = "车辆级设选择买卖开关币钱这说时间长门问题动场经过给让还进账号录击获货户奖务实验赛维优";

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Table_is_written_in_its_own_script(string culture)
    {
        // English has no entry in Scripts, so its case ends here without a check.
        if (!Scripts.TryGetValue(culture, out var script)) return;
        var table = Table(culture);
        if (script.EveryText)
        {
            // A single letter of the script is enough, so Latin names and numbers may stand beside
            // it. The key ok is exempt and may stay in Latin letters.
            var foreign = table.Where(e => e.Key != "ok" && !script.Letters.IsMatch(e.Value)).Select(e => e.Key);
            Assert.Empty(foreign);
        }
        else
        {
            // One text with such a letter is enough for the whole table, since many words in these
            // languages are written without any.
            Assert.Contains(table.Values, script.Letters.IsMatch);
        }

        // Simplified and traditional characters share the same Unicode block, so the script check
        // above cannot tell them apart.
        if (culture == "zh-HK")
            Assert.Empty(table.Where(e => e.Value.IndexOfAny(SimplifiedOnly.ToCharArray()) >= 0).Select(e => e.Key));
    }

    /// <summary>
    /// Pins English texts character by character, including line breaks, tags and runs of spaces.
    /// In confpay_message_c2 the placeholder is {1} with no {0} before it: the cur2 amount keeps
    /// the index it has in the combined text, and translations have to follow.
    /// </summary>
    public static TheoryData<string, string> QuotedEnglish() => new()
    {
        { "yes", "Yes" }, { "no", "No" }, { "back", "Back" }, { "ok", "OK" }, { "later", "Later" },
        { "loading", "Loading" },
        { "rate", "Rate it" }, { "rate_title", "Rate it" },
        {
            "rate_message",
            "Thank you for playing\r\n<color=#FF7700><b>{0}</b></color>\r\n\r\nYour <color=#FFF800>5 star rating</color> " +
            "keeps us motivated to produce upcoming updates to make this game even better!"
        },
        { "store_get_free_gold", "Get Free Gold\r\n<sprite name=cur2> +{0}" },
        { "store_cur1_amount1", "Some Cash" }, { "store_cur1_amount2", "Stack of Cash" },
        { "store_cur1_amount3", "Bag of Cash" }, { "store_cur1_amount4", "Case of Cash" },
        { "store_cur1_amount5", "Vault of Cash" }, { "store_cur1_amount6", "Truck of Cash" },
        { "store_cur2_amount1", "Some Gold" }, { "store_cur2_amount2", "Stack of Gold" },
        { "store_cur2_amount3", "Bag of Gold" }, { "store_cur2_amount4", "Case of Gold" },
        { "store_cur2_amount5", "Vault of Gold" }, { "store_cur2_amount6", "Truck of Gold" },
        { "newver_message", "New Version is ready for download" },
        { "reward_day", "Day {0}" },
        { "levelup_message", "Congratulations!\r\n<size=24>Collect your reward</size>" },
        { "shortmoney_title", "You need more funds" },
        { "likegame_message", "Do you enjoy playing this game?" },
        { "confpay_message_c1", "You are going to spend\r\n<sprite name=cur1> {0}" },
        { "confpay_message_c2", "You are going to spend\r\n<sprite name=cur2> {1}" },
        { "confpay_message_c1_c2", "You are going to spend\r\n<sprite name=cur1> {0}   <sprite name=cur2> {1}" },
        { "quit_message", "Are You Sure?" },
        { "refuel_fill_tank", "Fill tank: <sprite name=cur2> {0}" },
        { "refuel_wait", "Wait{0}" },
        { "refuel_ready", "Ready to go!" },
        { "set_audio_sound", "Sound: {0}%" }, { "set_audio_music", "Music: {0}%" },
        { "set_steer_cscale", "Controllers scale: {0}%" }, { "set_steer_cposition", "Controllers position: {0}%" },
        { "set_opt_on", "On" }, { "set_opt_off", "Off" }, { "set_opt_low", "Low" }, { "set_opt_med", "Medium" },
        { "set_opt_high", "High" },
        { "gpgs_sign_in", "Sign in with\nKestova Play" },
        { "gpgs_sign_out", "Sign out" },
        { "upgr_maxed", "Maxed!" },
        { "cus_lic_taphere", "Tap here..." },
        { "cus_unlock_title", "Unlock" }, { "cus_unlock_title2", "Unlocked" }, { "cus_unlock_title3", "Days left: {0}" },
        { "cus_unlock_dbd_info", "Car will be unlocked after {0} days" },
        { "game_level_nr", "Level {0}" },
        { "ta_reward_level", "Level <b><size=115%><color=#F6D75DFF>{0}</color></size></b> completed" },
        { "ta_start", "Start <sprite name=fuel>{0}" },
        { "ta_paygo", "Pay'n'Go <sprite name=cur2>{0}" },
        { "ta_video", "Get\r\n<sprite name=fuel>{0}  <sprite name=cur2>{1}" },
        { "ta_success", "Success!" }, { "ta_crash", "Crashed" }, { "ta_too_slow", "Too slow" },
        { "fr_message", "Have fun!" },
        { "mm_play_title", "Play" }, { "pro_mileage", "Mileage" }, { "credits_developed_by", "Developed by" },
        { "achi_get_rich_1_d", "Earn <sprite name=cur1> 25 000" },
        { "achi_world_record_d", "Set the best online time in Time Attack mode" },
        { "achi_king_t", "King of the world" }, { "achi_king_d", "Complete the game" },
    };

    [Theory]
    [MemberData(nameof(QuotedEnglish))]
    public void English_text_is_the_game_s_own(string key, string expected) =>
        Assert.Equal(expected, English.GetTranslations()[key]);

    [Fact]
    public void Other_sign_in_texts_name_their_service_after_a_bare_line_feed()
    {
        var english = English.GetTranslations();
        foreach (var key in SignInKeys)
        {
            var lines = english[key].Split('\n');
            // The second line is put into its own expectation, so this demands exactly two lines,
            // the first being "Sign in with". A CR before the break would stay at the end of the
            // first line and fail the comparison.
            Assert.Equal(["Sign in with", lines[1]], lines);
            Assert.False(string.IsNullOrWhiteSpace(lines[1]), key);
        }
    }

    /// <summary>
    /// Returns the distinct placeholders, so "{0} of {0}" gives only {0}.
    /// </summary>
    private static HashSet<string> Placeholders(string text) =>
        Placeholder.Matches(text).Select(m => m.Value).ToHashSet();

    private static int Count(string text, char c) => text.Count(x => x == c);

    /// <summary>
    /// Pushes the name of each opening tag and pops it at its closing tag, so tags must close in
    /// reverse order. For &lt;color=#FF7700&gt;&lt;b&gt;&lt;/b&gt;&lt;/color&gt; the stack holds
    /// color, then b, and ends empty; for &lt;b&gt;&lt;i&gt;&lt;/b&gt; the pop gives i instead of
    /// b, and the result is false.
    /// </summary>
    private static bool Balanced(IEnumerable<string> tags)
    {
        var open = new Stack<string>();
        foreach (var tag in tags)
        {
            // A sprite stands alone and has no closing tag, so pushing it would leave the stack
            // unbalanced.
            if (tag.StartsWith("<sprite", StringComparison.Ordinal)) continue;
            // Cuts off the brackets and the value: <size=115%> becomes size, and </size> becomes
            // /size, whose slash marks it as closing.
            var name = tag.TrimStart('<').TrimEnd('>').Split('=')[0];
            if (!name.StartsWith('/')) { open.Push(name); continue; }
            // The count is tested first because Pop throws on an empty stack, as it would for a
            // closing tag with no opening one.
            if (open.Count == 0 || open.Pop() != name[1..]) return false;
        }
        // Names still on the stack belong to tags that were never closed.
        return open.Count == 0;
    }
}
