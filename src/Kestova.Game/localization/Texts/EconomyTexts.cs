/*
 * Supplies the fuel, store and offer texts by filling the dictionary inherited from TextGroup
 * while the object is constructed. TextGroups finds the class by reflection, creates it once and
 * copies the text of the requested culture into that language's table, from which
 * Localizer.Translate reads it. Nothing has to register the class, but its keys must differ from
 * those of the language tables and of the other groups, or MergeInto throws.
 */
namespace Kestova.Game.Localization;

/// <summary>The texts of the economy screens, windows and widgets that the big language tables do not have.</summary>
internal sealed class EconomyTexts : TextGroup
{
    /// <summary>
    /// Runs inside the Lazy behind TextGroups.All. A key added twice here makes Add throw, and Lazy
    /// keeps that exception, so later reads of All fail as well.
    /// </summary>
    public EconomyTexts()
    {
        // Named arguments let the compiler catch a missing language and keep a text from landing
        // in another language's column.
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
        // Worked lookup: "de-DE" is index 4 in Cultures, so Text returns "Shop"; "pt-PT" is not in
        // the list, so index 0 gives "Store".
        Add(
            "store_title",
            en: "Store",
            pl: "Sklep",
            fr: "Boutique",
            ru: "Магазин",
            de: "Shop",
            tr: "Mağaza",
            es: "Tienda",
            it: "Negozio",
            br: "Loja",
            ko: "상점",
            ja: "ストア",
            cht: "商店",
            hi: "स्टोर");
        Add(
            "offer_maybe_later",
            en: "Maybe later",
            pl: "Może później",
            fr: "Plus tard",
            ru: "Может, позже",
            de: "Vielleicht später",
            tr: "Belki sonra",
            es: "Quizá más tarde",
            it: "Forse più tardi",
            br: "Talvez depois",
            ko: "나중에",
            ja: "また今度",
            cht: "稍後再說",
            hi: "शायद बाद में");
        Add(
            "offer_contents",
            en: "Everything in the pack",
            pl: "Wszystko w pakiecie",
            fr: "Tout le contenu du pack",
            ru: "Всё, что в наборе",
            de: "Alles im Paket",
            tr: "Paketteki her şey",
            es: "Todo lo que incluye el pack",
            it: "Tutto il contenuto del pacchetto",
            br: "Tudo o que vem no pacote",
            ko: "패키지 구성품",
            ja: "パックの内容",
            cht: "禮包內容",
            hi: "पैक में सब कुछ");
        // The form of address differs by language: French and Russian are formal ("votre",
        // "вашего"), German and Spanish familiar ("deiner", "tu").
        Add(
            "offer_car",
            en: "The car from your test drive",
            pl: "Auto z Twojej jazdy próbnej",
            fr: "La voiture de votre essai",
            ru: "Машина из вашего тест-драйва",
            de: "Das Auto deiner Probefahrt",
            tr: "Test sürüşündeki araba",
            es: "El coche de tu prueba",
            it: "L'auto del tuo giro di prova",
            br: "O carro do seu test drive",
            ko: "시승했던 바로 그 차",
            ja: "試乗したあの車",
            cht: "你試駕過的那輛車",
            hi: "आपकी टेस्ट ड्राइव वाली कार");
        Add(
            "refuel_tank",
            en: "Fuel in the tank",
            pl: "Paliwo w baku",
            fr: "Carburant dans le réservoir",
            ru: "Топливо в баке",
            de: "Sprit im Tank",
            tr: "Depodaki yakıt",
            es: "Combustible en el depósito",
            it: "Carburante nel serbatoio",
            br: "Combustível no tanque",
            ko: "탱크의 연료",
            ja: "タンクの燃料",
            cht: "油箱存油",
            hi: "टंकी में ईंधन");
    }
}
