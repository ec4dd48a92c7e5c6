/*
 * Supplies the stage and reward texts that carry a number. Translate returns them with {0} still
 * in place, so the caller has to format the value in.
 */
namespace Kestova.Game.Localization;

/// <summary>The texts of the gameplay screens, windows and widgets that the big language tables do not have.</summary>
internal sealed class GameplayTexts : TextGroup
{
    public GameplayTexts()
    {
        // The number's place varies: 3 gives "Stage 3" but "第 3 關", so a prefix joined to a number
        // would not do.
        Add("stage_nr", en: "Stage {0}", pl: "Etap {0}", fr: "Étape {0}", ru: "Этап {0}", de: "Etappe {0}", tr: "Bölüm {0}", es: "Fase {0}", it: "Tappa {0}", br: "Fase {0}", ko: "스테이지 {0}", ja: "ステージ {0}", cht: "第 {0} 關", hi: "चरण {0}");
        // The plus sign belongs to the text; pass the bare amount.
        Add("ta_reward_exp", en: "+{0} XP", pl: "+{0} PD", fr: "+{0} XP", ru: "+{0} опыта", de: "+{0} EP", tr: "+{0} TP", es: "+{0} XP", it: "+{0} XP", br: "+{0} XP", ko: "+{0} 경험치", ja: "+{0} 経験値", cht: "+{0} 經驗", hi: "+{0} अनुभव");
        Add("stage_locked", en: "Level {0} needed", pl: "Wymagany poziom {0}", fr: "Niveau {0} requis", ru: "Нужен уровень {0}", de: "Ab Level {0}", tr: "Seviye {0} gerekli", es: "Requiere nivel {0}", it: "Serve il livello {0}", br: "Nível {0} necessário", ko: "레벨 {0} 필요", ja: "レベル {0} が必要", cht: "需要等級 {0}", hi: "स्तर {0} आवश्यक");
    }
}
