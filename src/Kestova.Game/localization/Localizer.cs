using Kestova.Engine.Core;
using Kestova.Engine.Text;
using Kestova.Engine.UI;
using Kestova.Game.Core;
using Kestova.Game.UI;

namespace Kestova.Game.Localization;

/// <summary>The font and the two text looks (outlined, window title) of one script.</summary>
[Serializable]
public sealed class LocalizerFontInfo
{
    /// <summary>Resource path of the font, such as "Fonts/Latin".</summary>
    public string Font = string.Empty;

    public string MaterialOutline = string.Empty;

    public string MaterialWinTitle = string.Empty;

    /// <summary>The standard set of a script: "Fonts/X", "Fonts/X Outline", "Fonts/X WinTitle".</summary>
    public static LocalizerFontInfo For(FontScript script)
    {
        string font = FontLibrary.NameOf(script);
        return new LocalizerFontInfo { Font = font, MaterialOutline = font + " Outline", MaterialWinTitle = font + " WinTitle" };
    }
}

/// <summary>
/// Marks a label whose font follows the language, and which of the looks it uses. A label made
/// after a switch takes the current language's font when it is enabled.
/// </summary>
public sealed class FontChanger : Behaviour
{
    /// <summary>The label; the one on the same object when not set.</summary>
    public Label? Component;

    public bool Outline;

    public bool WinTitle;

    /// <summary>Only the font follows the language; the label keeps its own text look.</summary>
    public bool KeepMaterial;

    public Label? Target => Component ??= GetComponent<Label>();

    protected override void OnEnable() => Localizer.ApplyCurrentFont(this);

    // Again before the first frame, for a marker whose look was set after it was added.
    protected override void Start() => Localizer.ApplyCurrentFont(this);
}

/// <summary>
/// The current language, its translation table and the font set in use. Switching to a language
/// of another script changes the font of every marked label under the UI root (hidden ones too).
/// </summary>
public sealed class Localizer : Behaviour, ILanguageSwitcher
{
    public enum FontAtlas
    {
        Latin = 0,
        Japanese = 1,
        Korean = 2,
        Chinese = 3,
        Hindi = 4,
    }


    // Layout data.
    internal LocalizerFontInfo _latinFont = LocalizerFontInfo.For(FontScript.Latin);
    internal LocalizerFontInfo _chineseFont = LocalizerFontInfo.For(FontScript.Chinese);
    internal LocalizerFontInfo _japaneseFont = LocalizerFontInfo.For(FontScript.Japanese);
    internal LocalizerFontInfo _koreanFont = LocalizerFontInfo.For(FontScript.Korean);
    internal LocalizerFontInfo _hindiFont = LocalizerFontInfo.For(FontScript.Hindi);

    static Localizer() => TextResources.Register();

    public static event Action? LanguageChanged
    {
        add => State.LanguageChanged += value;
        remove => State.LanguageChanged -= value;
    }

    public static Localizer? Instance { get; private set; }

    public static string CurrentLanguage => State.Language;

    public static FontAtlas CurrentFontAtlas => State.Atlas;

    /// <summary>The running game's language: every game starts in "en-EN" with the Latin fonts.</summary>
    private static LanguageState State => LinkRegistry.Current.Get<LanguageState>();

    public static void SetLanguage(string langCode)
    {
        LanguageState state = State;
        if (langCode == state.Language)
        {
            return;
        }

        Localizer? self = Instance;
        (FontAtlas atlas, LocalizerFontInfo? fonts) = langCode switch
        {
            "ja-JP" => (FontAtlas.Japanese, self?._japaneseFont),
            "ko-KR" => (FontAtlas.Korean, self?._koreanFont),
            "zh-HK" => (FontAtlas.Chinese, self?._chineseFont),
            "hi-IN" => (FontAtlas.Hindi, self?._hindiFont),
            _ => (FontAtlas.Latin, self?._latinFont),
        };
        if (atlas != state.Atlas)
        {
            ChangeFont(fonts ?? LocalizerFontInfo.For((FontScript)(int)atlas));
            state.Atlas = atlas;
        }

        state.Language = langCode;
        state.Translations = Tables.For(langCode);
        state.LanguageChanged?.Invoke();
    }

    public static string Translate(string code, object? quantity = null)
    {
        _ = quantity;
        if (State.Translations.TryGetValue(code, out string? text))
        {
            return text;
        }

        Log.Dev("Translation for this code doesn't exist: " + code);
        return code;
    }

    public static List<string> TranslateArray(string code) => throw new NotImplementedException($"Translation arrays are not supported ({code}).");

    void ILanguageSwitcher.SetLanguage(string code) => SetLanguage(code);

    protected override void Awake()
    {
        Instance = this;
        GameHooks.Localizer = this;
        FontLibrary.DiscoverAll();

        // The profile usually loads first: the language it chose reaches the texts now.
        if (GameConfig.Instance is { IsDestroyed: false, ProfileLoaded: true } hub && hub.Profile.Settings.Language.Language is { Length: > 0 } stored)
        {
            SetLanguage(stored);
        }
    }

    /// <summary>Gives a marked label the current language's font and look (nothing while the first font set is in use).</summary>
    internal static void ApplyCurrentFont(FontChanger changer)
    {
        LanguageState state = State;
        if (state.Font is { } font && state.Materials is { } materials && changer.Target is { } label)
        {
            Apply(changer, label, font, materials);
        }
    }

    private static void Apply(FontChanger changer, Label label, Font font, TextMaterial[] materials)
    {
        label.Font = font;
        if (!changer.KeepMaterial)
        {
            label.Material = changer.Outline ? materials[1] : changer.WinTitle ? materials[2] : materials[0];
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static void ChangeFont(LocalizerFontInfo set)
    {
        TextResources.Register();
        Font? font = Engine.Resources.Resources.Load<Font>(set.Font);
        if (font == null)
        {
            Log.Warning($"Font \"{set.Font}\" not found; labels keep their fonts.");
            return;
        }

        TextMaterial[] materials =
        [
            TextMaterial.Plain,
            Engine.Resources.Resources.Load<TextMaterial>(set.MaterialOutline) ?? TextMaterial.Plain,
            Engine.Resources.Resources.Load<TextMaterial>(set.MaterialWinTitle) ?? TextMaterial.Plain,
        ];

        State.Font = font;
        State.Materials = materials;
        SceneObject? root = UiRootOrNull();
        if (root != null)
        {
            foreach (FontChanger changer in root.GetComponentsInChildren<FontChanger>(includeInactive: true))
            {
                if (changer.Target is { } label)
                {
                    Apply(changer, label, font, materials);
                }
            }
        }

        Engine.Resources.Resources.ReleaseUnreferenced();
        GC.Collect();
    }

    private static SceneObject? UiRootOrNull()
    {
        try
        {
            return UisManager.UiRoot;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private sealed class LanguageState
    {
        public string Language { get; set; } = "en-EN";

        public FontAtlas Atlas { get; set; } = FontAtlas.Latin;

        public Dictionary<string, string> Translations { get; set; } = new();

        public Action? LanguageChanged { get; set; }

        public Func<string, Dictionary<string, string>?>? TablesOverride { get; set; }

        /// <summary>The font and looks of the last switch of script; none before the first.</summary>
        public Font? Font { get; set; }

        public TextMaterial[]? Materials { get; set; }
    }

    /// <summary>The translation table of each language with every text group's texts, built fresh on every call.</summary>
    internal static class Tables
    {
        /// <summary>Replaces the tables of the running game (tests).</summary>
        internal static Func<string, Dictionary<string, string>?>? Override { get => State.TablesOverride; set => State.TablesOverride = value; }

        public static Dictionary<string, string> For(string code)
        {
            if (Override?.Invoke(code) is { } custom)
            {
                return custom;
            }

            Dictionary<string, string> table = code switch
            {
                "zh-HK" => ChineseTr.GetTranslations(),
                "ru-RU" => Russian.GetTranslations(),
                "hi-IN" => Hindi.GetTranslations(),
                "fr-FR" => French.GetTranslations(),
                "tr-TR" => Turkish.GetTranslations(),
                "it-IT" => Italian.GetTranslations(),
                "pt-BR" => PortugueseBr.GetTranslations(),
                "es-ES" => Spanish.GetTranslations(),
                "de-DE" => German.GetTranslations(),
                "ja-JP" => Japanese.GetTranslations(),
                "ko-KR" => Korean.GetTranslations(),
                "pl-PL" => Polish.GetTranslations(),
                _ => English.GetTranslations(),
            };
            return TextGroups.MergeInto(table, code);
        }
    }
}

/// <summary>Puts the fonts and text looks where the localizer loads them from ("Fonts/Latin", "Fonts/Latin Outline", …).</summary>
internal static class TextResources
{
    public static readonly TextMaterial Outline = new()
    {
        Name = "Outline",
        OutlineWidth = 2.5f,
        OutlineColor = new Engine.Rendering.Color(0f, 0f, 0f, 0.85f),
    };

    public static readonly TextMaterial WinTitle = new()
    {
        Name = "WinTitle",
        OutlineWidth = 1.5f,
        OutlineColor = new Engine.Rendering.Color(0.05f, 0.1f, 0.2f, 0.9f),
        ShadowOffset = new System.Numerics.Vector2(0f, 3f),
        ShadowColor = new Engine.Rendering.Color(0f, 0f, 0f, 0.5f),
    };

    public static void Register()
    {
        Engine.Resources.Resources.Register("Fonts/", path =>
        {
            if (path.EndsWith(" Outline", StringComparison.Ordinal))
            {
                return Outline;
            }

            if (path.EndsWith(" WinTitle", StringComparison.Ordinal))
            {
                return WinTitle;
            }

            return FontLibrary.Find(path);
        });
    }
}
