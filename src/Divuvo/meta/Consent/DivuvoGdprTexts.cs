/*
 * Picks the privacy popup's translated wording for one language and passes it to the SDK's privacy
 * object, or leaves that object alone when a check fails. The parameterless Install asks
 * DeviceLanguage for the language and forwards it, with the shared privacy object and
 * DialogFontCoverage, to the three-argument Install, which accepts substitutes for all three. That
 * overload looks the language up in s_texts, gathers the visible characters of its strings, has
 * the coverage function judge them and only then calls SetTexts. Each way out of it writes one log
 * line, and the result tells whether the texts were handed over.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.Consent;

/// <summary>The privacy popup's seven texts in the ten languages the publisher's English popup is translated into,
/// handed to the SDK's privacy-policy configuration once at start-up for the device's language. They are handed over
/// only when the dialog's font can draw every letter; otherwise the popup keeps its English.</summary>
/// <remarks>The markup <c>&lt;nobr&gt;</c> keeps a word with its one-letter preposition (Polish) or the quoted
/// button label (French, Vietnamese) on one line; the game's dialog honours it when it wraps.</remarks>
public static class DivuvoGdprTexts
{
    /// <summary>
    /// French uses this one text for two entries of its array, index 2 (consent framework) and
    /// index 6 (default to framework), so an edit here changes both. In the other nine languages
    /// those two entries differ: only index 6 opens with the sentence about EU data protection law.
    /// Being a constant, it is usable in the table's initializer below wherever the two stand in
    /// the class.
    /// </summary>
    private const string FrenchFramework =
        "Afin de nous conformer aux lois sur la protection des données en vigueur dans l'UE, nous vous demandons de prendre un moment pour consulter nos Conditions d'utilisation, qui définissent les conditions d'utilisation de ce jeu, ainsi que notre Politique de confidentialité, qui explique quelles informations personnelles nous traitons à votre sujet, comment nous les traitons, quels sont vos droits en matière de vie privée et comment les exercer.\n\n"
        + "Appuyez sur <nobr>« Continuer »</nobr> pour choisir vos préférences de confidentialité avant de commencer à jouer. Vous pourrez modifier votre choix plus tard dans la section des paramètres de confidentialité du menu des paramètres du jeu.\n\n"
        + "En appuyant sur <nobr>« Continuer »</nobr> et en définissant vos préférences de confidentialité, vous confirmez avoir lu et accepté nos Conditions d'utilisation et notre Politique de confidentialité.";

    /// <summary>
    /// Each array must hold seven strings in the order given at Texts, because SetTexts receives
    /// the bare array and position alone tells a header from a link or button. The label at index 5
    /// is also quoted inside the descriptions at 1, 2 and 6 ("Weiter" in German, "Devam" in
    /// Turkish), so a changed button needs the same change in those three. Texts exposes these same
    /// array instances, so a caller that writes to an element changes the table for the whole
    /// process. A new language needs only a new entry here; Install finds it by its key.
    /// </summary>
    private static readonly Dictionary<SystemLanguage, string[]> s_texts = new()
    {
        [SystemLanguage.Spanish] =
        [
            "Gracias por elegir este juego",
            "Te pedimos que leas con atención nuestros Términos de Uso, en los que se establecen las condiciones de uso de este juego, y nuestra Política de Privacidad, en la que se explica qué información personal tratamos sobre ti, cómo la tratamos, qué derechos de privacidad tienes y cómo puedes ejercerlos.\nAl pulsar «Continuar» confirmas que has leído y que aceptas nuestros Términos de Uso y nuestra Política de Privacidad.",
            "Te pedimos que leas con atención nuestros Términos de Uso, en los que se establecen las condiciones de uso de este juego, y nuestra Política de Privacidad, en la que se explica qué información personal tratamos sobre ti, cómo la tratamos, qué derechos de privacidad tienes y cómo puedes ejercerlos.\n\n"
            + "Pulsa «Continuar» para elegir tus opciones de privacidad antes de empezar a jugar. Podrás cambiar tu elección más adelante en la sección de ajustes de privacidad del menú de ajustes del juego.\n\n"
            + "Al pulsar «Continuar» y elegir tus opciones de privacidad confirmas que has leído y que aceptas nuestros Términos de Uso y nuestra Política de Privacidad.",
            "Política de Privacidad",
            "Términos de Uso",
            "Continuar",
            "Para cumplir con las leyes de protección de datos de la UE, te pedimos que dediques un momento a revisar nuestros Términos de Uso, en los que se establecen las condiciones de uso de este juego, y nuestra Política de Privacidad, en la que se explica qué información personal tratamos sobre ti, cómo la tratamos, qué derechos de privacidad tienes y cómo puedes ejercerlos.\n\n"
            + "Pulsa «Continuar» para elegir tus opciones de privacidad antes de empezar a jugar. Podrás cambiar tu elección más adelante en la sección de ajustes de privacidad del menú de ajustes del juego.\n\n"
            + "Al pulsar «Continuar» y elegir tus opciones de privacidad confirmas que has leído y que aceptas nuestros Términos de Uso y nuestra Política de Privacidad.",
        ],
        [SystemLanguage.Portuguese] =
        [
            "Obrigado por escolher este jogo",
            "Pedimos que leia com atenção os nossos Termos de Uso, que definem as condições de utilização deste jogo, bem como a nossa Política de Privacidade, que explica que informações pessoais tratamos sobre você, como as tratamos, que direitos de privacidade você tem e de que forma pode exercê-los.\n\n"
            + "Ao clicar em \"Continuar\", você confirma que leu e que aceita os nossos Termos de Uso e a nossa Política de Privacidade.",
            "Pedimos que leia com atenção os nossos Termos de Uso, que definem as condições de utilização deste jogo, bem como a nossa Política de Privacidade, que explica que informações pessoais tratamos sobre você, como as tratamos, que direitos de privacidade você tem e de que forma pode exercê-los.\n\n"
            + "Clique em \"Continuar\" para escolher as suas opções de privacidade antes de começar a jogar. Você pode alterar a sua escolha mais tarde na seção de configurações de privacidade do menu de configurações do jogo.\n\n"
            + "Ao clicar em \"Continuar\" e definir as suas opções de privacidade, você confirma que leu e aceita os nossos Termos de Uso e a nossa Política de Privacidade.",
            "Política de Privacidade",
            "Termos de Uso",
            "Continuar",
            "Para cumprir as leis de proteção de dados da UE, pedimos que reserve um momento para rever os nossos Termos de Uso, que definem as condições de utilização deste jogo, bem como a nossa Política de Privacidade, que explica que informações pessoais tratamos sobre você, como as tratamos, que direitos de privacidade você tem e como pode exercê-los.\n\n"
            + "Clique em \"Continuar\" para escolher as suas opções de privacidade antes de começar a jogar. Você pode alterar a sua escolha mais tarde na seção de configurações de privacidade do menu de configurações do jogo.\n\n"
            + "Ao clicar em \"Continuar\" e definir as suas opções de privacidade, você confirma que leu e aceita os nossos Termos de Uso e a nossa Política de Privacidade.",
        ],
        [SystemLanguage.German] =
        [
            "Danke, dass Sie dieses Spiel gewählt haben",
            "Bitte lesen Sie unsere Nutzungsbedingungen, in denen die Bedingungen für die Nutzung dieses Spiels festgelegt sind, und unsere Datenschutzrichtlinie, in der erklärt wird, welche personenbezogenen Daten wir über Sie verarbeiten, wie wir sie verarbeiten, welche Datenschutzrechte Sie haben und wie Sie diese ausüben können.\n\n"
            + "Indem Sie auf „Weiter“ klicken, bestätigen Sie, dass Sie unsere Nutzungsbedingungen und unsere Datenschutzrichtlinie gelesen haben und akzeptieren.",
            "Bitte lesen Sie unsere Nutzungsbedingungen, in denen die Bedingungen für die Nutzung dieses Spiels festgelegt sind, und unsere Datenschutzrichtlinie, in der erklärt wird, welche personenbezogenen Daten wir über Sie verarbeiten, wie wir sie verarbeiten, welche Datenschutzrechte Sie haben und wie Sie diese ausüben können.\n\n"
            + "Klicken Sie auf „Weiter“, um Ihre Datenschutzeinstellungen festzulegen, bevor Sie zu spielen beginnen. Sie können Ihre Auswahl später im Abschnitt Datenschutzeinstellungen des Einstellungsmenüs im Spiel ändern.\n\n"
            + "Indem Sie auf „Weiter“ klicken und Ihre Datenschutzeinstellungen festlegen, bestätigen Sie, dass Sie unsere Nutzungsbedingungen und unsere Datenschutzrichtlinie gelesen haben und akzeptieren.",
            "Datenschutzrichtlinie",
            "Nutzungsbedingungen",
            "Weiter",
            "Um den Datenschutzgesetzen der EU zu entsprechen, bitten wir Sie, sich einen Moment Zeit zu nehmen, um unsere Nutzungsbedingungen, in denen die Bedingungen für die Nutzung dieses Spiels festgelegt sind, und unsere Datenschutzrichtlinie zu lesen, in der erklärt wird, welche personenbezogenen Daten wir über Sie verarbeiten, wie wir sie verarbeiten, welche Datenschutzrechte Sie haben und wie Sie diese ausüben können.\n\n"
            + "Klicken Sie auf „Weiter“, um Ihre Datenschutzeinstellungen festzulegen, bevor Sie zu spielen beginnen. Sie können Ihre Auswahl später im Abschnitt Datenschutzeinstellungen des Einstellungsmenüs im Spiel ändern.\n\n"
            + "Indem Sie auf „Weiter“ klicken und Ihre Datenschutzeinstellungen festlegen, bestätigen Sie, dass Sie unsere Nutzungsbedingungen und unsere Datenschutzrichtlinie gelesen haben und akzeptieren.",
        ],
        [SystemLanguage.French] =
        [
            "Merci d'avoir choisi ce jeu",
            "Veuillez lire nos Conditions d'utilisation, qui définissent les conditions d'utilisation de ce jeu, ainsi que notre Politique de confidentialité, qui explique quelles informations personnelles nous traitons à votre sujet, comment nous les traitons, quels sont vos droits en matière de vie privée et comment les exercer.\n\n"
            + "En appuyant sur <nobr>«\u00A0Continuer\u00A0»</nobr>, vous confirmez avoir lu et accepté nos Conditions d'utilisation et notre Politique de confidentialité.",
            FrenchFramework,
            "Politique de confidentialité",
            "Conditions d'utilisation",
            "Continuer",
            FrenchFramework,
        ],
        [SystemLanguage.Italian] =
        [
            "Grazie per aver scelto questo gioco",
            "Ti chiediamo di leggere le nostre Condizioni per l'uso, che stabiliscono i termini di utilizzo di questo gioco, e la nostra Informativa sulla privacy, che spiega quali informazioni personali trattiamo su di te, come le trattiamo, quali diritti sulla privacy hai e come puoi esercitarli.\n\n"
            + "Facendo clic su \"Continua\" confermi di aver letto e di accettare le nostre Condizioni per l'uso e la nostra Informativa sulla privacy.",
            "Ti chiediamo di leggere le nostre Condizioni per l'uso, che stabiliscono i termini di utilizzo di questo gioco, e la nostra Informativa sulla privacy, che spiega quali informazioni personali trattiamo su di te, come le trattiamo, quali diritti sulla privacy hai e come puoi esercitarli.\n\n"
            + "Fai clic su \"Continua\" per scegliere le tue preferenze sulla privacy prima di iniziare a giocare. Potrai modificare la tua scelta in seguito nella sezione delle impostazioni sulla privacy del menu delle impostazioni del gioco.\n\n"
            + "Facendo clic su \"Continua\" e impostando le tue preferenze sulla privacy confermi di aver letto e di accettare le nostre Condizioni per l'uso e la nostra Informativa sulla privacy.",
            "Informativa sulla privacy",
            "Condizioni per l'uso",
            "Continua",
            "Per rispettare le leggi sulla protezione dei dati dell'UE, ti chiediamo di dedicare un momento alla lettura delle nostre Condizioni per l'uso, che stabiliscono i termini di utilizzo di questo gioco, e della nostra Informativa sulla privacy, che spiega quali informazioni personali trattiamo su di te, come le trattiamo, quali diritti sulla privacy hai e come puoi esercitarli.\n\n"
            + "Fai clic su \"Continua\" per scegliere le tue preferenze sulla privacy prima di iniziare a giocare. Potrai modificare la tua scelta in seguito nella sezione delle impostazioni sulla privacy del menu delle impostazioni del gioco.\n\n"
            + "Facendo clic su \"Continua\" e impostando le tue preferenze sulla privacy confermi di aver letto e di accettare le nostre Condizioni per l'uso e la nostra Informativa sulla privacy.",
        ],
        [SystemLanguage.Russian] =
        [
            "Спасибо, что выбрали эту игру",
            "Пожалуйста, прочитайте наши Условия использования, в которых изложены условия использования этой игры, и нашу Политику Конфиденциальности, в которой объясняется, какие персональные данные о вас мы обрабатываем, как мы их обрабатываем, какие права на конфиденциальность у вас есть и как ими воспользоваться.\n\n"
            + "Нажимая «Продолжить», вы подтверждаете, что прочитали и принимаете наши Условия использования и Политику Конфиденциальности.",
            "Пожалуйста, прочитайте наши Условия использования, в которых изложены условия использования этой игры, и нашу Политику Конфиденциальности, в которой объясняется, какие персональные данные о вас мы обрабатываем, как мы их обрабатываем, какие права на конфиденциальность у вас есть и как ими воспользоваться.\n\n"
            + "Нажмите «Продолжить», чтобы выбрать настройки конфиденциальности перед началом игры. Вы сможете изменить свой выбор позже в разделе настроек конфиденциальности в меню настроек игры.\n\n"
            + "Нажимая «Продолжить» и выбирая настройки конфиденциальности, вы подтверждаете, что прочитали и принимаете наши Условия использования и Политику Конфиденциальности.",
            "Политика Конфиденциальности",
            "Условия использования",
            "Продолжить",
            "Чтобы соблюдать законы ЕС о защите данных, мы просим вас уделить минуту и ознакомиться с нашими Условиями использования, в которых изложены условия использования этой игры, и нашей Политикой Конфиденциальности, в которой объясняется, какие персональные данные о вас мы обрабатываем, как мы их обрабатываем, какие права на конфиденциальность у вас есть и как ими воспользоваться.\n\n"
            + "Нажмите «Продолжить», чтобы выбрать настройки конфиденциальности перед началом игры. Вы сможете изменить свой выбор позже в разделе настроек конфиденциальности в меню настроек игры.\n\n"
            + "Нажимая «Продолжить» и выбирая настройки конфиденциальности, вы подтверждаете, что прочитали и принимаете наши Условия использования и Политику Конфиденциальности.",
        ],
        [SystemLanguage.Turkish] =
        [
            "Bu oyunu tercih ettiğiniz için teşekkürler",
            "Lütfen bu oyunun kullanım koşullarını belirleyen Kullanım Koşullarımızı ve hakkınızda hangi kişisel bilgileri işlediğimizi, bunları nasıl işlediğimizi, sahip olduğunuz gizlilik haklarını ve bu hakları nasıl kullanabileceğinizi açıklayan Gizlilik Politikamızı dikkatlice okuyun.\n\n"
            + "\"Devam\" düğmesine tıklayarak Kullanım Koşullarımızı ve Gizlilik Politikamızı okuduğunuzu ve kabul ettiğinizi onaylamış olursunuz.",
            "Lütfen bu oyunun kullanım koşullarını belirleyen Kullanım Koşullarımızı ve hakkınızda hangi kişisel bilgileri işlediğimizi, bunları nasıl işlediğimizi, sahip olduğunuz gizlilik haklarını ve bu hakları nasıl kullanabileceğinizi açıklayan Gizlilik Politikamızı dikkatlice okuyun.\n\n"
            + "Oynamaya başlamadan önce gizlilik tercihlerinizi seçmek için \"Devam\" düğmesine tıklayın. Seçiminizi daha sonra istediğiniz zaman oyunun ayarlar menüsündeki gizlilik ayarları bölümünden değiştirebilirsiniz.\n\n"
            + "\"Devam\" düğmesine tıklayarak ve gizlilik tercihlerinizi belirleyerek Kullanım Koşullarımızı ve Gizlilik Politikamızı okuduğunuzu ve kabul ettiğinizi onaylamış olursunuz.",
            "Gizlilik Politikası",
            "Kullanım Koşulları",
            "Devam",
            "AB'nin veri koruma yasalarına uymak için, bu oyunun kullanım koşullarını belirleyen Kullanım Koşullarımızı ve hakkınızda hangi kişisel bilgileri işlediğimizi, bunları nasıl işlediğimizi, sahip olduğunuz gizlilik haklarını ve bu hakları nasıl kullanabileceğinizi açıklayan Gizlilik Politikamızı incelemek için birkaç dakikanızı ayırmanızı rica ediyoruz.\n\n"
            + "Oynamaya başlamadan önce gizlilik tercihlerinizi seçmek için \"Devam\" düğmesine tıklayın. Seçiminizi daha sonra istediğiniz zaman oyunun ayarlar menüsündeki gizlilik ayarları bölümünden değiştirebilirsiniz.\n\n"
            + "\"Devam\" düğmesine tıklayarak ve gizlilik tercihlerinizi belirleyerek Kullanım Koşullarımızı ve Gizlilik Politikamızı okuduğunuzu ve kabul ettiğinizi onaylamış olursunuz.",
        ],
        [SystemLanguage.Indonesian] =
        [
            "Terima kasih telah memilih game ini",
            "Harap baca dengan saksama Syarat Penggunaan kami, yang menetapkan ketentuan penggunaan game ini, dan Kebijakan Privasi kami, yang menjelaskan informasi pribadi apa saja tentang Anda yang kami proses, bagaimana kami memprosesnya, hak privasi apa saja yang Anda miliki, dan bagaimana cara menggunakannya.\n\n"
            + "Dengan mengeklik \"Lanjutkan\", Anda menyatakan bahwa Anda telah membaca dan menerima Syarat Penggunaan dan Kebijakan Privasi kami.",
            "Harap baca dengan saksama Syarat Penggunaan kami, yang menetapkan ketentuan penggunaan game ini, dan Kebijakan Privasi kami, yang menjelaskan informasi pribadi apa saja tentang Anda yang kami proses, bagaimana kami memprosesnya, hak privasi apa saja yang Anda miliki, dan bagaimana cara menggunakannya.\n\n"
            + "Klik \"Lanjutkan\" untuk memilih pilihan privasi Anda sebelum mulai bermain. Anda dapat mengubah pilihan Anda di kemudian hari melalui bagian pengaturan privasi pada menu pengaturan game.\n\n"
            + "Dengan mengeklik \"Lanjutkan\" dan menetapkan pilihan privasi Anda, Anda menyatakan bahwa Anda telah membaca dan menerima Syarat Penggunaan dan Kebijakan Privasi kami.",
            "Kebijakan Privasi",
            "Syarat Penggunaan",
            "Lanjutkan",
            "Untuk mematuhi undang-undang perlindungan data Uni Eropa, kami meminta Anda meluangkan waktu sejenak untuk meninjau Syarat Penggunaan kami, yang menetapkan ketentuan penggunaan game ini, dan Kebijakan Privasi kami, yang menjelaskan informasi pribadi apa saja tentang Anda yang kami proses, bagaimana kami memprosesnya, hak privasi apa saja yang Anda miliki, dan bagaimana cara menggunakannya.\n\n"
            + "Klik \"Lanjutkan\" untuk memilih pilihan privasi Anda sebelum mulai bermain. Anda dapat mengubah pilihan Anda di kemudian hari melalui bagian pengaturan privasi pada menu pengaturan game.\n\n"
            + "Dengan mengeklik \"Lanjutkan\" dan menetapkan pilihan privasi Anda, Anda menyatakan bahwa Anda telah membaca dan menerima Syarat Penggunaan dan Kebijakan Privasi kami.",
        ],
        [SystemLanguage.Vietnamese] =
        [
            "Cảm ơn bạn\nđã lựa chọn trò chơi này",
            "Vui lòng đọc Điều khoản sử dụng của chúng tôi, trong đó quy định các điều kiện sử dụng trò chơi này, và Chính sách quyền riêng tư của chúng tôi, trong đó giải thích những thông tin cá nhân nào về bạn mà chúng tôi xử lý, chúng tôi xử lý chúng như thế nào, bạn có những quyền riêng tư nào và cách thực hiện các quyền đó.\n\n"
            + "Bằng cách nhấn <nobr>\"Tiếp\u00A0tục\"</nobr>, bạn xác nhận rằng bạn đã đọc và chấp nhận Điều khoản sử dụng và Chính sách quyền riêng tư của chúng tôi.",
            "Vui lòng đọc Điều khoản sử dụng của chúng tôi, trong đó quy định các điều kiện sử dụng trò chơi này, và Chính sách quyền riêng tư của chúng tôi, trong đó giải thích những thông tin cá nhân nào về bạn mà chúng tôi xử lý, chúng tôi xử lý chúng như thế nào, bạn có những quyền riêng tư nào và cách thực hiện các quyền đó.\n\n"
            + "Hãy nhấn <nobr>\"Tiếp tục\"</nobr> để chọn các lựa chọn về quyền riêng tư của bạn trước khi bắt đầu chơi. Bạn có thể thay đổi lựa chọn của mình sau này trong mục cài đặt quyền riêng tư của menu cài đặt trò chơi.\n\n"
            + "Bằng cách nhấn <nobr>\"Tiếp tục\"</nobr> và thiết lập các lựa chọn về quyền riêng tư, bạn xác nhận rằng bạn đã đọc và chấp nhận Điều khoản sử dụng và Chính sách quyền riêng tư của chúng tôi.",
            "Chính sách quyền riêng tư",
            "Điều khoản sử dụng",
            "Tiếp tục",
            "Để tuân thủ luật bảo vệ dữ liệu của EU, chúng tôi đề nghị bạn dành chút thời gian xem lại Điều khoản sử dụng của chúng tôi, trong đó quy định các điều kiện sử dụng trò chơi này, và Chính sách quyền riêng tư của chúng tôi, trong đó giải thích những thông tin cá nhân nào về bạn mà chúng tôi xử lý, chúng tôi xử lý chúng như thế nào, bạn có những quyền riêng tư nào và cách thực hiện các quyền đó.\n\n"
            + "Hãy nhấn <nobr>\"Tiếp tục\"</nobr> để chọn các lựa chọn về quyền riêng tư của bạn trước khi bắt đầu chơi. Bạn có thể thay đổi lựa chọn của mình sau này trong mục cài đặt quyền riêng tư của menu cài đặt trò chơi.\n\n"
            + "Bằng cách nhấn <nobr>\"Tiếp tục\"</nobr> và thiết lập các lựa chọn về quyền riêng tư, bạn xác nhận rằng bạn đã đọc và chấp nhận Điều khoản sử dụng và Chính sách quyền riêng tư của chúng tôi.",
        ],
        [SystemLanguage.Polish] =
        [
            "Dziękujemy za wybranie tej gry",
            "Prosimy o zapoznanie się z naszymi Warunkami Użytkowania, które określają zasady korzystania z tej gry, oraz z naszą Polityką Prywatności, która wyjaśnia, jakie dane osobowe <nobr>o Tobie</nobr> przetwarzamy, jak je przetwarzamy, jakie prawa <nobr>w zakresie</nobr> prywatności Ci przysługują i jak <nobr>z nich</nobr> korzystać.\n\n"
            + "Naciskając „Kontynuuj”, potwierdzasz, że przeczytałeś <nobr>i akceptujesz</nobr> nasze Warunki Użytkowania <nobr>i Politykę</nobr> Prywatności.",
            "Prosimy o zapoznanie się z naszymi Warunkami Użytkowania, które określają zasady korzystania z tej gry, oraz z naszą Polityką Prywatności, która wyjaśnia, jakie dane osobowe <nobr>o Tobie</nobr> przetwarzamy, jak je przetwarzamy, jakie prawa <nobr>w zakresie</nobr> prywatności Ci przysługują i jak <nobr>z nich</nobr> korzystać.\n\n"
            + "Naciśnij „Kontynuuj”, aby wybrać ustawienia prywatności przed rozpoczęciem gry. Swój wybór możesz później zmienić <nobr>w sekcji</nobr> ustawień prywatności <nobr>w menu</nobr> ustawień gry.\n\n"
            + "Naciskając „Kontynuuj” i wybierając ustawienia prywatności, potwierdzasz, że przeczytałeś <nobr>i akceptujesz</nobr> nasze Warunki Użytkowania <nobr>i Politykę</nobr> Prywatności.",
            "Polityka Prywatności",
            "Warunki Użytkowania",
            "Kontynuuj",
            "Aby zachować zgodność <nobr>z przepisami</nobr> UE dotyczącymi ochrony danych, prosimy <nobr>o poświęcenie</nobr> chwili na zapoznanie się z naszymi Warunkami Użytkowania, które określają zasady korzystania z tej gry, oraz z naszą Polityką Prywatności, która wyjaśnia, jakie dane osobowe <nobr>o Tobie</nobr> przetwarzamy, jak je przetwarzamy, jakie prawa <nobr>w zakresie</nobr> prywatności Ci przysługują i jak <nobr>z nich</nobr> korzystać.\n\n"
            + "Naciśnij „Kontynuuj”, aby wybrać ustawienia prywatności przed rozpoczęciem gry. Swój wybór możesz później zmienić <nobr>w sekcji</nobr> ustawień prywatności <nobr>w menu</nobr> ustawień gry.\n\n"
            + "Naciskając „Kontynuuj” i wybierając ustawienia prywatności, potwierdzasz, że przeczytałeś <nobr>i akceptujesz</nobr> nasze Warunki Użytkowania <nobr>i Politykę</nobr> Prywatności.",
        ],
    };

    /// <summary>The texts per language, in the popup's order (header, default description, consent-framework
    /// description, privacy-policy link, terms-of-use link, accept button, default-to-framework description).</summary>
    public static IReadOnlyDictionary<SystemLanguage, string[]> Texts => s_texts;

    /// <summary>At start-up, before the SDK starts: the texts of the device's language.</summary>
    public static bool Install() =>
        Install(DeviceLanguage(), DivuvoTolvaneSdk.Shared.Privacy, DialogFontCoverage);

    /// <summary>Hands the texts of <paramref name="language"/> to <paramref name="privacy"/>. The coverage function
    /// gives the number of characters the font cannot draw (-1 when it cannot tell), or null when there is no font.</summary>
    public static bool Install(SystemLanguage language, DivuvoTolvanePrivacyPolicy privacy, Func<string, int?> coverage)
    {
        // Taken before the lookup because each log line below names the language, found or not. A
        // value with no name in the enum prints as its number, so an unexpected result from the
        // locale source can still be recognised in the log.
        string name = language.ToString();
        // The lookup is by exact language with no fallback to a related one. It stands outside the
        // try block since a missing key is an ordinary outcome here, answered by false and not by
        // an exception.
        if (!s_texts.TryGetValue(language, out string[]? texts))
        {
            // The reason "english" tells what the popup will show, not what the device speaks: it
            // is logged for any language without an entry, including the Unknown that
            // DeviceLanguage returns when detection fails. It is written at Info level, while the
            // refusals further down are warnings.
            Log.Info("DIVUVO_GDPR_TEXTS language=" + name + " set=0 reason=english");
            // Returns before SetTexts, so the privacy object is not touched and the coverage
            // function is not consulted.
            return false;
        }

        // From here on the code runs the coverage function, which may touch the file system, and
        // the SDK's own SetTexts. An exception from either becomes a logged false, so a failed
        // translation cannot stop the start-up that called Install.
        try
        {
            // Collects the characters of the whole array into one string, so the coverage function
            // is called once per language and gives one verdict. Repeated letters are kept, which
            // makes a count returned by DialogFontCoverage a number of occurrences and not of
            // distinct letters.
            var letters = new System.Text.StringBuilder();
            // Goes through every entry, links and button included, because the texts are handed
            // over as a set. A single undrawable letter in any of them rejects the language as a
            // whole, so the popup does not mix translated and English parts.
            foreach (string text in texts)
            {
                // Walks UTF-16 units, not whole code points. Both halves of a surrogate pair pass
                // the filter below and are appended one after the other, so the pair arrives
                // intact at DialogFontCoverage, which joins it again.
                foreach (char c in text)
                {
                    if (!char.IsWhiteSpace(c) && !char.IsControl(c))
                    {
                        // Markup is not stripped first: the characters of a nobr tag, angle
                        // brackets and slash included, are collected like any other text and must
                        // be covered too.
                        letters.Append(c);
                    }
                }
            }

            // Three kinds of answer come back: null for no font file, 0 for full coverage, and any
            // other number for a problem. DialogFontCoverage itself gives null or a count of zero
            // and up; the -1 for "cannot tell" can come only from another function passed in.
            int? missing = coverage(letters.ToString());
            // Refuses on any non-null value except 0. With 3 the texts are withheld because three
            // characters cannot be drawn; with -1 they are withheld because coverage is uncertain.
            // Null does not match the pattern, so a missing font file lets the texts through.
            // Testing for count > 0 instead would let the -1 case through as well.
            if (missing is { } count && count != 0)
            {
                // Writes the raw value, so count=-1 in the log means the function could not tell,
                // while a positive count means characters known to be missing. The invariant
                // culture keeps the digits and minus sign the same on every device, which matters
                // as this code runs under many locales.
                Log.Warning("DIVUVO_GDPR_TEXTS language=" + name + " set=0 reason=font_missing count="
                    + count.ToString(CultureInfo.InvariantCulture));
                // Leaves before SetTexts, so whatever wording the privacy object already has stays
                // in force.
                return false;
            }

            // The only line that changes anything outside this class, and it runs after all the
            // checks so that a refusal leaves nothing half done. It passes the table's own array,
            // not a copy made here, so the receiver holds a reference to the same strings that
            // Texts exposes.
            privacy.SetTexts(texts);
            // Logged after SetTexts has returned, so set=1 is not written when that call throws.
            // font=1 means the coverage check ran and found nothing missing; font=0 means there
            // was no font file to check against and the texts were handed over unchecked.
            Log.Info("DIVUVO_GDPR_TEXTS language=" + name + " set=1 font=" + (missing is null ? "0" : "1"));
            // True means that SetTexts completed. It does not by itself prove the letters were
            // verified, since the null answer ends here as well; the font field of the log line
            // tells the two apart.
            return true;
        }
        catch (Exception exception)
        {
            // Logs only the exception's type name, which keeps the entry to one line of key=value
            // fields. A lone surrogate in a text, for example, would make DialogFontCoverage throw
            // and show up here as reason=ArgumentException.
            Log.Warning("DIVUVO_GDPR_TEXTS language=" + name + " set=0 reason=" + exception.GetType().Name);
            // The caller gets the same false as for an unlisted language or a missing glyph, so
            // only the reason in the log separates the three cases.
            return false;
        }
    }

    /// <summary>The characters of <paramref name="letters"/> the consent dialog's font lacks, null when the font
    /// file is missing. The dialog draws with the game's font and its usual character set.</summary>
    public static int? DialogFontCoverage(string letters)
    {
        // Resolves the face's relative name to a path that is used only for the existence test
        // below. The font file is not opened in this method.
        string path = FontAsset.FindFace("Fonts/DejaVuSans.ttf");
        // File.Exists answers false, without throwing, for an empty or unreadable path, so those
        // cases are treated like a missing font.
        if (!File.Exists(path))
        {
            // Null is kept apart from 0 because the caller acts on the difference in its log: it
            // hands the texts over in both cases but reports font=0 for this one. Returning a
            // positive number here would turn the translation off wherever the file is absent.
            return null;
        }

        // The verdict rests on this default character set, not on the glyph table inside the font
        // file. A new language whose letters are outside the set is therefore refused even if the
        // face contains them. The hash set keeps each lookup constant in cost, which suits an
        // input of several thousand characters with many repeats.
        var known = new HashSet<int>(FontAsset.DefaultCodepoints);
        // Grows by one per occurrence: a letter outside the set that appears five times adds five.
        // An empty input skips the loop and yields 0, which the caller reads as full coverage.
        int missing = 0;
        // The index counts UTF-16 units, so the body moves it one step further after a surrogate
        // pair to stay on code point boundaries.
        for (int i = 0; i < letters.Length; i++)
        {
            // Reads one unit, or two when a high surrogate stands at i, and gives the full code
            // point to compare with the set. It throws ArgumentException when a surrogate has no
            // partner; called through Install, that ends in the catch block there and the texts
            // are not set.
            int codepoint = char.ConvertToUtf32(letters, i);
            // The conversion above has already consumed the low half of the pair, and it throws if
            // that half is absent, so at this point the next index is known to exist.
            if (char.IsHighSurrogate(letters[i]))
            {
                // Skips the low half. Without this step the next pass would start on a lone low
                // surrogate and ConvertToUtf32 would throw. For a string of one letter followed by
                // one pair, i takes the values 0 and 1, is raised to 2 here, and the loop ends at
                // length 3 after two code points.
                i++;
            }

            // Compares whole code points, so a character above U+FFFF is looked up once under its
            // real number and not as two halves.
            if (!known.Contains(codepoint))
            {
                // Keeps counting after the first miss. One would be enough for Install to refuse,
                // but the total goes into its warning and shows how far the set is from covering
                // the language.
                missing++;
            }
        }

        // Zero or more, never negative, so through this function Install's refusal always stands
        // for a real number of uncovered characters.
        return missing;
    }

    /// <summary>
    /// Gives Install a language in every case: a failure to read the locale becomes Unknown, which
    /// has no entry in s_texts and so leads to the unlisted-language path.
    /// </summary>
    private static SystemLanguage DeviceLanguage()
    {
        // Needed here because the parameterless Install evaluates this call as an argument, before
        // the other overload and its own try block are entered. An exception from the locale
        // source would otherwise reach the start-up code.
        try
        {
            // The cast does not check that the value is a defined member of the enum. An undefined
            // one does no harm further on: it finds no entry in the table and is logged as a
            // number.
            return (SystemLanguage)new DesktopLocaleSource().SystemLanguage();
        }
        catch (Exception)
        {
            // The exception is dropped without a log line of its own; the trace it leaves is
            // language=Unknown in the line Install writes next.
            return SystemLanguage.Unknown;
        }
    }
}
