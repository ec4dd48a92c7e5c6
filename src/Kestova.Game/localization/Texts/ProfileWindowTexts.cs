/*
 * Supplies three stage labels with the number written into the text, so they are shown as they
 * are, without formatting.
 */
namespace Kestova.Game.Localization;

/// <summary>The profile window's texts that the big tables do not have.</summary>
internal sealed class ProfileWindowTexts : TextGroup
{
    public ProfileWindowTexts()
    {
        // Turkish puts the number first ("1. Bölüm"), which is why whole labels are stored per
        // stage.
        Add("pro_stage_1", "Stage 1", "Etap 1", "Étape 1", "Этап 1", "Etappe 1", "1. Bölüm", "Fase 1", "Fase 1", "Fase 1", "스테이지 1", "ステージ 1", "第 1 關", "चरण 1");
        Add("pro_stage_2", "Stage 2", "Etap 2", "Étape 2", "Этап 2", "Etappe 2", "2. Bölüm", "Fase 2", "Fase 2", "Fase 2", "스테이지 2", "ステージ 2", "第 2 關", "चरण 2");
        Add("pro_stage_3", "Stage 3", "Etap 3", "Étape 3", "Этап 3", "Etappe 3", "3. Bölüm", "Fase 3", "Fase 3", "Fase 3", "스테이지 3", "ステージ 3", "第 3 關", "चरण 3");
    }
}
