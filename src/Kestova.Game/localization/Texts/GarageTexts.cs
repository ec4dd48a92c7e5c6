namespace Kestova.Game.Localization;

/// <summary>The texts of the garage screens, windows and widgets that the big language tables do not have.</summary>
internal sealed class GarageTexts : TextGroup
{
    public GarageTexts()
    {
        // The drive and driving-aid chips of the statistics panel: short marks as car makers print them in each market.
        Add("gar_drive_awd", "AWD", "4x4", "4RM", "Полный", "Allrad", "4x4", "4x4", "4x4", "4x4", "사륜구동", "四輪駆動", "四驅", "ऑल-व्हील");
        Add("gar_drive_fwd", "FWD", "Przód", "Traction", "Передний", "Front", "Önden", "Delantera", "Anteriore", "Dianteira", "전륜구동", "前輪駆動", "前驅", "फ्रंट-व्हील");
        Add("gar_drive_rwd", "RWD", "Tył", "Propulsion", "Задний", "Heck", "Arkadan", "Trasera", "Posteriore", "Traseira", "후륜구동", "後輪駆動", "後驅", "रियर-व्हील");
        Add("gar_aid_abs", "ABS", "ABS", "ABS", "АБС", "ABS", "ABS", "ABS", "ABS", "ABS", "잠김방지", "アンチロック", "防鎖死", "एबीएस");
        Add("gar_aid_esp", "ESP", "ESP", "ESP", "ЕСП", "ESP", "ESP", "ESP", "ESP", "ESP", "자세제어", "横滑り防止", "車身穩定", "ईएसपी");
        // The stage rows of the car statistics window.
        Add("gar_stage_1", "Stage 1", "Etap 1", "Étape 1", "Этап 1", "Etappe 1", "Etap 1", "Etapa 1", "Tappa 1", "Etapa 1", "스테이지 1", "ステージ1", "第1關", "चरण 1");
        Add("gar_stage_2", "Stage 2", "Etap 2", "Étape 2", "Этап 2", "Etappe 2", "Etap 2", "Etapa 2", "Tappa 2", "Etapa 2", "스테이지 2", "ステージ2", "第2關", "चरण 2");
        Add("gar_stage_3", "Stage 3", "Etap 3", "Étape 3", "Этап 3", "Etappe 3", "Etap 3", "Etapa 3", "Tappa 3", "Etapa 3", "스테이지 3", "ステージ3", "第3關", "चरण 3");
        Add("gar_aid_tc", "TC", "TC", "ASR", "ПБС", "ASR", "ASR", "TCS", "TC", "TCS", "구동제어", "トラクション", "循跡控制", "टीसी");
    }
}
