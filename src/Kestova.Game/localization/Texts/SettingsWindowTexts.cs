/*
 * Supplies the texts for window and picture settings, trophy markings, control rebinding, and the
 * names of actions and keys. The constructor stores each key with thirteen texts, and TextGroups
 * later copies one text per key into the table of the chosen language. Key prefixes sort the
 * entries: "set_" for the window's own texts, "act_" for actions, "key_" for keyboard keys and
 * "trophy_letter_" for the trophy marks. Some texts hold numbered placeholders that the caller
 * must fill, since Translate hands them back unformatted.
 */
namespace Kestova.Game.Localization;

/// <summary>The texts of the settings window's desktop controls (window, picture, interface size, trophies, bindings) and the languages' own names.</summary>
internal sealed class SettingsWindowTexts : TextGroup
{
    /// <summary>
    /// The texts are passed by position, in the order en, pl, fr, ru, de, tr, es, it, br, ko, ja,
    /// cht, hi. They are all strings, so two swapped texts still compile and show up under the
    /// wrong language; only a missing or surplus one is a compile error. The order of the calls
    /// themselves does not matter, as texts are looked up by key.
    /// </summary>
    public SettingsWindowTexts()
    {
        // A key must keep its exact spelling wherever it is translated: for an unknown key
        // Translate only writes a log line and returns the key itself, which would then appear on
        // screen.
        Add("set_window_mode", "Window", "Okno", "Fenêtre", "Окно", "Fenster", "Pencere", "Ventana", "Finestra", "Janela", "창", "ウィンドウ", "視窗", "विंडो");
        // German, Spanish, Italian, Brazilian Portuguese and Japanese use the same word here as
        // for "set_window_mode", so code must tell the two apart by key and not by the displayed
        // text.
        Add("set_window_windowed", "Windowed", "W oknie", "Fenêtré", "В окне", "Fenster", "Pencereli", "Ventana", "Finestra", "Janela", "창 모드", "ウィンドウ", "視窗模式", "विंडो में");
        Add("set_window_borderless", "Full screen", "Pełny ekran", "Plein écran", "Весь экран", "Vollbild", "Tam ekran", "Pantalla completa", "Schermo intero", "Tela cheia", "전체 화면", "フルスクリーン", "全螢幕", "पूर्ण स्क्रीन");
        Add("set_vsync", "Vertical sync", "Synchronizacja pionowa", "Synchro verticale", "Вертикальная синхронизация", "Vertikale Synchronisation", "Dikey senkronizasyon", "Sincronización vertical", "Sincronia verticale", "Sincronização vertical", "수직 동기화", "垂直同期", "垂直同步", "वर्टिकल सिंक");
        Add("set_frame_cap", "Frame rate limit", "Limit klatek", "Limite d'images", "Ограничение кадров", "Bildratenlimit", "Kare hızı sınırı", "Límite de fotogramas", "Limite fotogrammi", "Limite de quadros", "프레임 제한", "フレームレート上限", "影格率上限", "फ़्रेम दर सीमा");
        // The wording agrees with the word for limit in "set_frame_cap", as in French "Aucune" for
        // the feminine "Limite" and Spanish "Ninguno" for the masculine "Límite". Reusing it for
        // another setting could break the grammar.
        Add("set_frame_cap_none", "None", "Brak", "Aucune", "Нет", "Keins", "Yok", "Ninguno", "Nessuno", "Nenhum", "없음", "なし", "無", "कोई नहीं");
        Add("set_gfx_quality", "Picture quality", "Jakość obrazu", "Qualité de l'image", "Качество изображения", "Bildqualität", "Görüntü kalitesi", "Calidad de imagen", "Qualità dell'immagine", "Qualidade da imagem", "화질", "画質", "畫面品質", "चित्र गुणवत्ता");
        Add("set_antialiasing", "Smooth edges", "Wygładzanie krawędzi", "Lissage des bords", "Сглаживание", "Kantenglättung", "Kenar yumuşatma", "Suavizado de bordes", "Bordi smussati", "Suavizar bordas", "가장자리 부드럽게", "エッジを滑らかに", "邊緣平滑", "किनारे चिकने");
        // The percent sign is part of each text because its place and spacing vary: 125 gives
        // "125%" in English, "125 %" in German and "%125" in Turkish. Pass the bare number, or the
        // sign appears twice.
        Add("set_ui_scale", "Interface size: {0}%", "Rozmiar interfejsu: {0}%", "Taille de l'interface : {0} %", "Размер интерфейса: {0}%", "Oberflächengröße: {0} %", "Arayüz boyutu: %{0}", "Tamaño de la interfaz: {0} %", "Dimensione interfaccia: {0}%", "Tamanho da interface: {0}%", "인터페이스 크기: {0}%", "画面表示サイズ：{0}%", "介面大小：{0}%", "इंटरफ़ेस आकार: {0}%");
        Add("set_trophy_style", "Trophies", "Trofea", "Trophées", "Трофеи", "Trophäen", "Kupalar", "Trofeos", "Trofei", "Troféus", "트로피", "トロフィー", "獎盃", "ट्रॉफ़ी");
        Add("set_trophy_colour", "Colours", "Kolory", "Couleurs", "Цвета", "Farben", "Renkler", "Colores", "Colori", "Cores", "색상", "色", "顏色", "रंग");
        Add("set_trophy_shapes", "Shapes and letters", "Kształty i litery", "Formes et lettres", "Формы и буквы", "Formen und Buchstaben", "Şekiller ve harfler", "Formas y letras", "Forme e lettere", "Formas e letras", "모양과 글자", "形と文字", "形狀與字母", "आकार और अक्षर");
        Add("set_keys_keyboard", "Keyboard", "Klawiatura", "Clavier", "Клавиатура", "Tastatur", "Klavye", "Teclado", "Tastiera", "Teclado", "키보드", "キーボード", "鍵盤", "कीबोर्ड");
        Add("set_keys_gamepad", "Gamepad", "Gamepad", "Manette", "Геймпад", "Gamepad", "Oyun kolu", "Mando", "Controller", "Controle", "게임패드", "ゲームパッド", "遊戲手把", "गेमपैड");
        // Worded for a keyboard key; the next entry says button instead, and every language here
        // keeps that difference, so the prompt has to match the device being bound.
        Add("set_keys_press", "Press a key", "Naciśnij klawisz", "Appuyez sur une touche", "Нажмите клавишу", "Taste drücken", "Bir tuşa bas", "Pulsa una tecla", "Premi un tasto", "Pressione uma tecla", "키를 누르세요", "キーを押してください", "請按一個鍵", "कोई कुंजी दबाएँ");
        Add("set_keys_press_button", "Press a button", "Naciśnij przycisk", "Appuyez sur un bouton", "Нажмите кнопку", "Knopf drücken", "Bir düğmeye bas", "Pulsa un botón", "Premi un pulsante", "Pressione um botão", "버튼을 누르세요", "ボタンを押してください", "請按一個按鈕", "कोई बटन दबाएँ");
        // {0} is the key that was moved, {1} the action that lost it and {2} the key that action
        // has now, for example "P was taken from “Pause”, which now uses O". Japanese and Chinese
        // use {1} twice, which string.Format allows. The quotation marks are in the text, so names
        // are passed without them. Korean writes "은(는)" because the right particle depends on how
        // the inserted name ends.
        Add("set_keys_swapped", "{0} was taken from “{1}”, which now uses {2}", "{0} zabrano akcji „{1}”, która używa teraz: {2}", "{0} a été retiré de « {1} », qui utilise maintenant {2}", "{0} забрана у действия «{1}», теперь у него: {2}", "{0} wurde von „{1}“ genommen, das jetzt {2} nutzt", "{0}, “{1}” eyleminden alındı; o artık {2} kullanıyor", "{0} se ha quitado de «{1}», que ahora usa {2}", "{0} è stato tolto a «{1}», che ora usa {2}", "{0} foi tirado de “{1}”, que agora usa {2}", "{0}은(는) “{1}”에서 옮겨졌습니다. 이제 {2} 사용", "{0} は「{1}」から移りました。「{1}」は今 {2} です", "{0} 已從「{1}」移過來，「{1}」現在使用 {2}", "{0} “{1}” से लिया गया, जो अब {2} इस्तेमाल करता है");
        // Takes two values, the key as {0} and the action as {1}, in the same order as the message
        // above, so both can be given the same leading arguments.
        Add("set_keys_refused", "{0} is the only key of “{1}”", "{0} to jedyny klawisz akcji „{1}”", "{0} est la seule touche de « {1} »", "{0} — единственная клавиша действия «{1}»", "{0} ist die einzige Taste von „{1}“", "{0}, “{1}” için tek tuş", "{0} es la única tecla de «{1}»", "{0} è l'unico tasto di «{1}»", "{0} é a única tecla de “{1}”", "{0}은(는) “{1}”의 유일한 키입니다", "{0} は「{1}」の唯一のキーです", "{0} 是「{1}」唯一的按鍵", "{0} “{1}” की एकमात्र कुंजी है");
        Add("set_keys_reset", "Reset controls", "Przywróć sterowanie", "Réinitialiser les commandes", "Сбросить управление", "Steuerung zurücksetzen", "Kontrolleri sıfırla", "Restablecer controles", "Ripristina comandi", "Redefinir controles", "조작 초기화", "操作をリセット", "重設操作", "नियंत्रण रीसेट करें");
        Add("act_steer_left", "Steer left", "Skręt w lewo", "Tourner à gauche", "Руль влево", "Nach links lenken", "Sola dön", "Girar a la izquierda", "Sterza a sinistra", "Virar à esquerda", "왼쪽으로 조향", "左にハンドル", "向左轉", "बाएँ मोड़ें");
        Add("act_steer_right", "Steer right", "Skręt w prawo", "Tourner à droite", "Руль вправо", "Nach rechts lenken", "Sağa dön", "Girar a la derecha", "Sterza a destra", "Virar à direita", "오른쪽으로 조향", "右にハンドル", "向右轉", "दाएँ मोड़ें");
        Add("act_accelerate", "Accelerate", "Gaz", "Accélérer", "Газ", "Gas geben", "Gaz", "Acelerar", "Accelera", "Acelerar", "가속", "アクセル", "加速", "गति बढ़ाएँ");
        Add("act_brake", "Brake", "Hamulec", "Freiner", "Тормоз", "Bremsen", "Fren", "Frenar", "Frena", "Frear", "브레이크", "ブレーキ", "煞車", "ब्रेक");
        Add("act_handbrake", "Handbrake", "Hamulec ręczny", "Frein à main", "Ручной тормоз", "Handbremse", "El freni", "Freno de mano", "Freno a mano", "Freio de mão", "핸드브레이크", "サイドブレーキ", "手煞車", "हैंडब्रेक");
        // One action covers both directions, so each text names the two, forward first.
        Add("act_shift", "Drive / reverse", "Jazda / wsteczny", "Avant / arrière", "Вперёд / назад", "Vorwärts / rückwärts", "İleri / geri", "Avanzar / marcha atrás", "Avanti / retromarcia", "Frente / ré", "전진 / 후진", "前進 / 後退", "前進 / 倒車", "आगे / पीछे");
        Add("act_camera", "Change camera", "Zmień kamerę", "Changer de caméra", "Сменить камеру", "Kamera wechseln", "Kamerayı değiştir", "Cambiar cámara", "Cambia visuale", "Trocar câmera", "카메라 전환", "カメラ切り替え", "切換鏡頭", "कैमरा बदलें");
        Add("act_pause", "Pause", "Pauza", "Pause", "Пауза", "Pause", "Duraklat", "Pausa", "Pausa", "Pausar", "일시 정지", "一時停止", "暫停", "रोकें");
        Add("act_restart", "Restart", "Od nowa", "Recommencer", "Заново", "Neustart", "Yeniden başla", "Reiniciar", "Ricomincia", "Reiniciar", "다시 시작", "やり直す", "重新開始", "फिर से शुरू");
        // The "Menu:" prefix sets the menu actions apart from driving actions with similar words,
        // such as "act_steer_left" beside "act_menu_left".
        Add("act_menu_up", "Menu: up", "Menu: w górę", "Menu : haut", "Меню: вверх", "Menü: hoch", "Menü: yukarı", "Menú: arriba", "Menu: su", "Menu: cima", "메뉴: 위", "メニュー：上", "選單：上", "मेनू: ऊपर");
        Add("act_menu_down", "Menu: down", "Menu: w dół", "Menu : bas", "Меню: вниз", "Menü: runter", "Menü: aşağı", "Menú: abajo", "Menu: giù", "Menu: baixo", "메뉴: 아래", "メニュー：下", "選單：下", "मेनू: नीचे");
        Add("act_menu_left", "Menu: left", "Menu: w lewo", "Menu : gauche", "Меню: влево", "Menü: links", "Menü: sol", "Menú: izquierda", "Menu: sinistra", "Menu: esquerda", "메뉴: 왼쪽", "メニュー：左", "選單：左", "मेनू: बाएँ");
        Add("act_menu_right", "Menu: right", "Menu: w prawo", "Menu : droite", "Меню: вправо", "Menü: rechts", "Menü: sağ", "Menú: derecha", "Menu: destra", "Menu: direita", "메뉴: 오른쪽", "メニュー：右", "選單：右", "मेनू: दाएँ");
        Add("act_menu_confirm", "Menu: choose", "Menu: wybierz", "Menu : valider", "Меню: выбрать", "Menü: wählen", "Menü: seç", "Menú: elegir", "Menu: scegli", "Menu: escolher", "메뉴: 선택", "メニュー：決定", "選單：確定", "मेनू: चुनें");
        Add("act_menu_back", "Menu: back", "Menu: wstecz", "Menu : retour", "Меню: назад", "Menü: zurück", "Menü: geri", "Menú: atrás", "Menu: indietro", "Menu: voltar", "메뉴: 뒤로", "メニュー：戻る", "選單：返回", "मेनू: वापस");
        Add("key_space", "Space", "Spacja", "Espace", "Пробел", "Leertaste", "Boşluk", "Espacio", "Spazio", "Espaço", "스페이스", "スペース", "空白鍵", "स्पेस");
        Add("key_enter", "Enter", "Enter", "Entrée", "Ввод", "Eingabe", "Enter", "Intro", "Invio", "Enter", "엔터", "エンター", "輸入鍵", "एंटर");
        Add("key_backspace", "Backspace", "Backspace", "Retour arrière", "Стереть", "Rücktaste", "Geri al", "Retroceso", "Backspace", "Backspace", "백스페이스", "バックスペース", "退格鍵", "बैकस्पेस");
        // Several languages use the label printed on their own keyboards, such as German "Entf"
        // and French "Suppr", and not a translation of the word. Keep to that when editing the key
        // names, or players will not find the key.
        Add("key_delete", "Delete", "Delete", "Suppr", "Удалить", "Entf", "Delete", "Supr", "Canc", "Delete", "딜리트", "デリート", "刪除鍵", "डिलीट");
        Add("key_insert", "Insert", "Insert", "Inser", "Вставка", "Einfg", "Insert", "Insert", "Ins", "Insert", "인서트", "インサート", "插入鍵", "इन्सर्ट");
        Add("key_home", "Home", "Home", "Début", "Начало", "Pos1", "Home", "Inicio", "Home", "Home", "홈", "ホーム", "起始鍵", "होम");
        Add("key_end", "End", "End", "Fin", "Конец", "Ende", "End", "Fin", "Fine", "End", "엔드", "エンド", "結尾鍵", "एंड");
        Add("key_pageup", "Page Up", "Page Up", "Page préc.", "Стр. вверх", "Bild auf", "Page Up", "Re Pág", "Pag su", "Page Up", "페이지 업", "ページアップ", "上一頁", "पेज अप");
        Add("key_pagedown", "Page Down", "Page Down", "Page suiv.", "Стр. вниз", "Bild ab", "Page Down", "Av Pág", "Pag giù", "Page Down", "페이지 다운", "ページダウン", "下一頁", "पेज डाउन");
        Add("set_keys_action_header", "Action", "Akcja", "Action", "Действие", "Aktion", "Eylem", "Acción", "Azione", "Ação", "동작", "操作", "動作", "क्रिया");

        // The three marks are the initials or characters for bronze, silver and gold, in that
        // order. They differ from each other within every language, which must stay so for the
        // letters to tell the trophies apart.
        Add("trophy_letter_1", "B", "B", "B", "Б", "B", "B", "B", "B", "B", "동", "銅", "銅", "क");
        // The same letter can mean another trophy elsewhere: "G" is silver in Turkish (gümüş) but
        // gold in English, and "A" is silver in French but gold in Turkish. A mark therefore has
        // to come from the current language's table.
        Add("trophy_letter_2", "S", "S", "A", "С", "S", "G", "P", "A", "P", "은", "銀", "銀", "र");
        Add("trophy_letter_3", "G", "Z", "O", "З", "G", "A", "O", "O", "O", "금", "金", "金", "स");
        // Has no placeholder, so it reports the signed-in state without naming a service or an
        // account.
        Add("set_social_signed_in", "Signed in to the game services", "Zalogowano do usług gry", "Connecté aux services de jeu", "Вход в игровые сервисы выполнен", "Bei den Spieldiensten angemeldet", "Oyun hizmetlerine giriş yapıldı", "Sesión iniciada en los servicios de juego", "Accesso ai servizi di gioco effettuato", "Conectado aos serviços de jogo", "게임 서비스에 로그인됨", "ゲームサービスにサインイン済み", "已登入遊戲服務", "गेम सेवाओं में साइन इन है");
    }
}
