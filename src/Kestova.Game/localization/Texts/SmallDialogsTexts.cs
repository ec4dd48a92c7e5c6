/*
 * Fills a text group with five dialog texts, each stored under a string key with one wording for
 * each of thirteen languages. All the work happens in the constructor, through the Add calls it
 * makes to the base class, so an instance is complete once created and holds no state of its own
 * here.
 */
namespace Kestova.Game.Localization;

/// <summary>The texts of the small dialogs (rating, credits, the save notice) that the big tables do not have.</summary>
internal sealed class SmallDialogsTexts : TextGroup
{
    /// <summary>
    /// The keys are plain strings the compiler cannot check, so a renamed key must also be changed
    /// wherever the text is asked for.
    /// </summary>
    public SmallDialogsTexts()
    {
        // Wordings keep one form of address per language: French says "vous" here and in the save
        // message, while German and Spanish use the familiar form.
        Add(
            "likegame_title",
            en: "Enjoying the game?",
            pl: "Podoba ci się gra?",
            fr: "Le jeu vous plaît ?",
            ru: "Нравится игра?",
            de: "Gefällt dir das Spiel?",
            tr: "Oyunu sevdin mi?",
            es: "¿Te gusta el juego?",
            it: "Ti piace il gioco?",
            br: "Está curtindo o jogo?",
            ko: "게임이 마음에 드시나요?",
            ja: "ゲームは楽しいですか？",
            cht: "喜歡這個遊戲嗎？",
            hi: "क्या आपको खेल पसंद आ रहा है?");
        // {0} is a format slot for the version and must stay in every wording: formatted with 7,
        // the Polish text gives "Wersja 7". A wording without it would silently show no version.
        Add(
            "credits_version",
            en: "Version {0}",
            pl: "Wersja {0}",
            fr: "Version {0}",
            ru: "Версия {0}",
            de: "Version {0}",
            tr: "Sürüm {0}",
            es: "Versión {0}",
            it: "Versione {0}",
            br: "Versão {0}",
            ko: "버전 {0}",
            ja: "バージョン {0}",
            cht: "版本 {0}",
            hi: "संस्करण {0}");
        // Names no library, so the list of libraries can change without touching the translations.
        Add(
            "credits_libraries",
            en: "Built with these libraries, thanks to their authors",
            pl: "Zbudowano z tych bibliotek – dziękujemy ich autorom",
            fr: "Réalisé avec ces bibliothèques, merci à leurs auteurs",
            ru: "Сделано с этими библиотеками — спасибо их авторам",
            de: "Gebaut mit diesen Bibliotheken – danke an ihre Autoren",
            tr: "Bu kütüphanelerle yapıldı, yazarlarına teşekkürler",
            es: "Hecho con estas bibliotecas, gracias a sus autores",
            it: "Realizzato con queste librerie, grazie ai loro autori",
            br: "Feito com estas bibliotecas, obrigado aos seus autores",
            ko: "다음 라이브러리로 만들었습니다. 제작자분들께 감사드립니다",
            ja: "以下のライブラリで作られています。作者の皆さんに感謝します",
            cht: "以下列函式庫製作，感謝各位作者",
            hi: "इन लाइब्रेरियों से बना है, इनके लेखकों का धन्यवाद");
        Add(
            "save_problem_title",
            en: "Progress not saved",
            pl: "Postęp nie został zapisany",
            fr: "Progression non enregistrée",
            ru: "Прогресс не сохранён",
            de: "Fortschritt nicht gespeichert",
            tr: "İlerleme kaydedilmedi",
            es: "Progreso no guardado",
            it: "Progressi non salvati",
            br: "Progresso não salvo",
            ko: "진행 상황이 저장되지 않았습니다",
            ja: "進行状況を保存できません",
            cht: "進度未儲存",
            hi: "प्रगति सहेजी नहीं गई");
        // Each wording has exactly one \r\n, splitting it into two lines: the problem first, then
        // the advice to play on. The second line promises that progress is kept and saving is
        // retried, so all thirteen wordings depend on the save code behaving that way.
        Add(
            "save_problem_message",
            en: "Your progress cannot be written to the disk right now.\r\nYou can keep playing: the game keeps it and tries again.",
            pl: "Nie można teraz zapisać postępu na dysku.\r\nMożesz grać dalej: gra go zachowa i spróbuje ponownie.",
            fr: "Votre progression ne peut pas être écrite sur le disque pour l'instant.\r\nVous pouvez continuer : le jeu la garde et réessaie.",
            ru: "Сейчас не удаётся записать прогресс на диск.\r\nМожно играть дальше: игра сохранит его и попробует снова.",
            de: "Dein Fortschritt kann gerade nicht auf die Festplatte geschrieben werden.\r\nDu kannst weiterspielen: Das Spiel behält ihn und versucht es erneut.",
            tr: "İlerlemen şu anda diske yazılamıyor.\r\nOynamaya devam edebilirsin: oyun onu tutar ve yeniden dener.",
            es: "Ahora mismo no se puede guardar tu progreso en el disco.\r\nPuedes seguir jugando: el juego lo conserva y lo vuelve a intentar.",
            it: "Al momento non è possibile scrivere i progressi sul disco.\r\nPuoi continuare a giocare: il gioco li conserva e riprova.",
            br: "Não foi possível gravar seu progresso no disco agora.\r\nVocê pode continuar jogando: o jogo o guarda e tenta de novo.",
            ko: "지금은 진행 상황을 디스크에 저장할 수 없습니다.\r\n계속 플레이하세요. 게임이 보관하고 다시 시도합니다.",
            ja: "現在、進行状況をディスクに書き込めません。\r\nこのまま遊べます。ゲームが保持して再試行します。",
            cht: "目前無法將進度寫入磁碟。\r\n你可以繼續玩，遊戲會保留進度並再次嘗試。",
            hi: "अभी आपकी प्रगति डिस्क पर सहेजी नहीं जा सकती।\r\nआप खेलते रहें: खेल इसे रखेगा और फिर से कोशिश करेगा।");
    }
}
