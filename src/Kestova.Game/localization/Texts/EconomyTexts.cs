namespace Kestova.Game.Localization;

/// <summary>The texts of the economy screens, windows and widgets that the big language tables do not have.</summary>
internal sealed class EconomyTexts : TextGroup
{
    public EconomyTexts()
    {
        Add(
            "toolbar_unlimited_fuel",
            en: "Unlimited fuel",
            pl: "Paliwo bez limitu",
            fr: "Carburant illimité",
            ru: "Безлимитное топливо",
            de: "Unbegrenzter Sprit",
            tr: "Sınırsız yakıt",
            es: "Combustible ilimitado",
            it: "Carburante illimitato",
            br: "Combustível ilimitado",
            ko: "무제한 연료",
            ja: "燃料無制限",
            cht: "無限燃料",
            hi: "असीमित ईंधन");
    }
}
