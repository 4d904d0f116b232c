/*
 * Holds the agreed wording of interface strings, ship-control phrases, tool names, catalogue
 * texts, one offer title and the base variants against the static text tables. Four TheoryData
 * properties list the pins, and each feeds one theory that looks up a row, puts the pins in that
 * table's column order and compares them. These pins cover only what they list: a null column
 * there is skipped. The offer and variant tests compare whole rows instead, and the help test
 * checks the shape of a text, not its words. The tables are read directly, without choosing a
 * language first, so the tests need no set-up and no order among themselves.
 */
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Tests.Localisation;

/// <summary>Texts whose wording is fixed and must never drift: the rows other parts of the game and
/// its players rely on word for word. A null column is free wording.</summary>
[Collection(LocalisationCollection.Name)]
public class PinnedTextTests
{
    /// <summary>
    /// Columns are the key, then English, Russian, Polish and German, which is the order of the
    /// texts in a row of ReferenceUiText.Strings. All of them are strings, so the compiler will not
    /// notice two languages swapped here. To pin one more language, replace its null with the text;
    /// to release a wording, put null back. Each line runs as a case of its own, so one changed
    /// text does not hide another. The property has to stay public and static, because MemberData
    /// finds it by name through reflection.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?> Strings => new()
    {
        { "on", "On", "Вкл.", "Wł.", "Ein" },
        { "control", "Controls", "Управление", "Sterowanie", "Steuerung" },
        { "choose_ship", "Choose ship", "Выбрать корабль", "Wybierz statek", "Schiff wählen" },
        { "rate_us_text", "Rate the game — it helps us make it better", "Оцени игру — это помогает нам делать её лучше", "Oceń grę — to pomaga nam ją ulepszać", "Bewerte das Spiel — das hilft uns, es besser zu machen" },
        { "screenshot_send", "Send to a friend", "Отправить другу", "Wyślij znajomemu", "Einem Freund senden" },
        { "ship_rent_offer_ad", "Watch a short video and the ship is yours {0}", "Посмотри короткий ролик — и корабль твой {0}", "Obejrzyj krótki film, a statek jest Twój {0}", "Kurzvideo ansehen — das Schiff ist {0} deins" },
        { "heli_does_dostavka", "Drops a 20 t parcel", "Сбрасывает посылку 20 т", "Zrzuca paczkę 20 t", "Wirft ein 20-t-Paket ab" },
        { "share_message", "I'm sinking ships in Oskavi. Try it yourself:", "Топлю корабли в Oskavi. Попробуй сам:", "Zatapiam statki w Oskavi. Spróbuj też:", "Ich versenke Schiffe in Oskavi. Probier's selbst:" },
        { "world_action_cape_horn", "Ninth wave", "Девятый вал", "Megafala", "Riesenwelle" },
        { "world_hint_volcano_fire", "Fire? Drop the “{0}” from the “{1}” menu to put it out.", "Пожар? Брось бомбу «{0}» из меню «{1}» — она потушит огонь.", "Pożar? Zrzuć bombę „{0}” z menu „{1}” — ugasi ogień.", "Feuer? Wirf eine „{0}“ aus dem Menü „{1}“ — sie löscht den Brand." },
        { "world_rent_offer_ad", "Watch a short video and the world is yours {0}", "Посмотри короткий ролик — и мир твой {0}", "Obejrzyj krótki film, a świat jest Twój {0}", "Kurzvideo ansehen — die Welt gehört {0} dir" },
        { "time_days_short", "d", "д", "d", "T" },
        { "world_event_storm_in", "Storm in {0}", "Шторм через {0}", "Burza za {0}", "Sturm in {0}" },
        { "ad_stub_body", "Reward in {0} s", "Награда через {0} с", "Nagroda za {0} s", "Belohnung in {0} s" },
        { "ship_class_lng_tanker", "LNG tanker", "Газовоз", "Gazowiec LNG", "LNG-Tanker" },
        { "active", "Active", "Идёт", "Trwa", "Aktiv" },
        { "tool_normal_feminine", "Normal", "Обычная", "Zwykła", "Normal" },
        { "pending", "Applying…", "Применение…", "Stosowanie…", "Wird angewendet…" },
        { "licenses", "Licenses", "Лицензии", "Licencje", "Lizenzen" },
        { "tut_restart_handoff", "TNT is already in the slot, {0} more in Tools", "TNT уже в слоте, ещё {0} — в «Инструментах»", "TNT już jest w slocie, jeszcze {0} w Narzędziach", "TNT ist schon im Slot, noch {0} unter Werkzeuge" },
        { "god_dead_sea_line", "Ships ride higher and sink slower", "Корабль сидит выше и тонет дольше", "Statki pływają wyżej i toną wolniej", "Liegt höher und sinkt langsamer" },
        { "world_kraken_depth", "−{0} m", "−{0} м", "−{0} m", "−{0} m" },
        { "shipyard", "Shipyard", "Верфь", "Stocznia", "Werft" },
        { "shipyard_launch", "Launch", "На воду", "Na wodę", "Zu Wasser" },
        { "shipyard_capsizes", "Capsizes", "Перевернётся", "Wywróci się", "Kentert" },
        { "shipyard_toast_sealed", "Closed: {0} cells are plating now", "Закрыто клеток: {0} — теперь это обшивка", "Zamknięto kratek: {0} — teraz to poszycie", "Geschlossen: {0} Zellen sind jetzt Beplankung" },
        { "shipyard_stern_2", "counter", "свес", "nawis", "Überhang" },
        { "shipyard_mat_7", "Canvas", "Парусина", "Płótno", "Segeltuch" },
        { "shipyard_part_custom", "Own cells", "Свои клетки", "Własne kratki", "Eigene Zellen" },
        { "shipyard.hull.liner", "Liner", "Лайнер", "Liniowiec", "Dampfer" },
        { "shipyard_tut_step", "{0} of {1}", "{0} из {1}", "{0} z {1}", "{0} von {1}" },
        { "shipyard_sample_titanic", "New “Titanic”", "Новый «Титаник»", "Nowy „Titanic”", "Neue „Titanic“" },
        { "shipyard_stand_place", "“To the yard” button: {0}", "Кнопка «В верфь»: {0}", "Przycisk „Do stoczni”: {0}", "Taste „Zur Werft“: {0}" },
        { "shipyard_ship_newer", "Needs a newer game", "Нужна новая версия игры", "Wymaga nowszej gry", "Braucht neuere Spielversion" },
        { "shipyard_v2_no_sizes", "no sizes — position only", "размеров нет — только место", "brak rozmiarów — tylko miejsce", "keine Größen — nur der Platz" },
        { "shipyard_v2_bulk_3", "3 compartments", "3 отсека", "3 przedziały", "3 Abteile" },
        { "shipyard_v2_part_turret3", "Turret ×3", "Башня ×3", "Wieża ×3", "Turm ×3" },
        { "shipyard_v2_style_deco", "Art Deco", "Ар-деко", "Art déco", "Art déco" },
        { "shipyard_v2_part_titanic_door", "The door", "Та самая дверь", "Te drzwi", "Die berühmte Tür" },
        { "shipyard_v2_unit_ft", "ft", "фт", "ft", "ft" },
        { "shipyard_v2_status_tilt_bow", "List {0}° to the bow", "Крен {0}° на нос", "Przechył {0}° na dziób", "Neigung {0}° zum Bug" },
        { "shipyard_v2_coach_hull1", "Hull ready? Press —", "Корпус готов? Жми —", "Kadłub gotowy? Naciśnij —", "Rumpf fertig? Tippe —" },
        { "shipyard_v2_name_default", "{0} #{1}", "{0} {1}", "{0} nr {1}", "{0} Nr. {1}" },
        { "shipyard_v2_restart_ask", "Start this ship over? It will be empty — “{0}” brings it back", "Начать этот корабль заново? Он станет пустым — «{0}» вернёт", "Zacząć ten statek od nowa? Będzie pusty — „{0}” go przywróci", "Dieses Schiff neu beginnen? Es wird leer — „{0}“ bringt es zurück" },
        { "shipyard_v2_opened", "“{0}” is on the slipway", "«{0}» на стапеле", "„{0}” na pochylni", "„{0}“ liegt auf der Helling" },
        { "shipyard_v2_help_step_n", "Step {0} · {1}", "Шаг {0} · {1}", "Krok {0} · {1}", "Schritt {0} · {1}" },
        { "plane_pieces", "Pieces: {0}", null, null, null },
        { "plane_sky_caption", "{0} · {1}", null, null, null },
        { "plane_sky_caption_t", "{0} · {1} · {2}", null, null, null },
        // The desktop says mouse button where a phone would say finger.
        { "world_hint_plane_ball", "“{0}”: hold the mouse button down on the plane for 3 seconds to make ball lightning", null, null, null },
        { "ship_rent_offer_free", "Rent it for free — the ship is yours {0}", null, null, null },
        { "ship_rent_offer_share", "The ship is yours {0} — or {1} if you send the game to a friend", null, null, null },
        { "rent_term_hours", "for {0}", null, null, null },
        { "ship_offer_waiting", "{0} is waiting for you", null, null, null },
        { "ship_offer_again", "{0} is waiting for you again", null, null, null },
        { "heli_rent_offer_ad", "Watch a short video and the helicopter is yours {0}", null, null, null },
        { "heli_rent_offer_free", "Rent it for free — the helicopter is yours {0}", null, null, null },
        { "heli_rent_term", "for {0}", null, null, null },
        { "ufo_rent_offer_ad", "Watch a short video and the UFO is yours {0}", null, null, null },
        { "ufo_rent_offer_free", "Rent it for free — the UFO is yours {0}", null, null, null },
        { "share_ask_text", "Send it to a friend and get {0} {1}", null, null, null },
        { "rate_us_title", "How do you like the game?", null, null, null },
        { "rate_us_thanks_title", "Thanks for the rating", null, null, null },
        { "rate_us_thanks_text", "Tell us what to fix", null, null, null },
        { "share_plain_title", "Hi!", null, null, null },
        { "share_plain_text", "This game has no ads and no purchases — we earn nothing from it", null, null, null },
        { "share_plain_ask", "If you like it, send it to your friends", null, null, null },
        { "world_hint_antarctica_iceberg", "Raise an iceberg with the “{0}” tool and steer the ship into it.", null, null, null },
        { "world_hint_antarctica_fireworks", "Press “{0}” for fireworks over the aurora.", null, null, null },
        { "world_hint_cape_horn_ninth", "Press “{0}” and a huge wave heads straight for the ship.", null, null, null },
        { "world_hint_reef_ebb", "Only 2-3 metres under the keel. Press “{0}” and the ship settles on the reef.", null, null, null },
        { "world_hint_reef_flood", "Press “{0}” and go full ahead to clear the reef.", null, null, null },
        { "world_hint_moon_tnt", "Everything is 6 times lighter here: blow up {0} and the ship flies sky-high.", null, null, null },
        { "world_hint_moon_meteor", "Press “{0}”: the water rises in a column and falls slowly.", null, null, null },
        { "world_hint_darazodoz_repair", "Patch the holes with “{0}” — quick!", null, null, null },
        { "world_rent_offer_free", "Rent it for free — the world is yours {0}", null, null, null },
        { "notice_metres", "{0} m", null, null, null },
        { "notice_seconds", "{0} s", null, null, null },
        { "world_event_tsunami_in", "Tsunami in {0}", null, null, null },
        { "world_event_big_wave_in", "Big wave in {0}", null, null, null },
        { "shipyard_tilt", "tilt {0}°", null, null, null },
        { "shipyard_lies_on", "lies at {0}°", null, null, null },
        { "shipyard_leaks", "leaks: {0}", null, null, null },
        { "shipyard_toast_ballast", "Ballast: {0} cells low in the hull", null, null, null },
        { "shipyard_toast_pipette", "Picked: {0} and this color", null, null, "Pipette: {0} und diese Farbe" },
        { "shipyard_length_n", "length {0}", null, null, null },
        { "shipyard_side_n", "side {0}", null, null, null },
        { "shipyard_bow_n", "Bow: {0}", null, null, null },
        { "shipyard_stern_n", "Stern: {0}", null, null, null },
        { "shipyard_my_ship_n", "My ship {0}", null, null, null },
        { "shipyard_place_n", "Place {0}", null, null, null },
        { "shipyard_v2_colour_of", "Color: {0}", null, null, null },
        { "shipyard_v2_n_of", "{0} of {1}", null, null, null },
        { "shipyard_v2_floor_roof", "Roof {0}", null, null, null },
        { "shipyard_v2_status_tilt_stern", "List {0}° to the stern", null, null, null },
        { "shipyard_v2_say_tilt_bow", "Lists {0}° to the bow", null, null, null },
        { "shipyard_v2_say_tilt_stern", "Lists {0}° to the stern", null, null, null },
        { "shipyard_v2_hint_hull_start", "Step 1 — hull: pick one and stretch it, then press “{0}”", null, null, null },
        { "shipyard_v2_hint_parts", "Step 2 — details: start with a cabin, then press “{0}”", null, null, null },
        { "shipyard_v2_hint_paint", "Step 3 — paint: click the hull or a part and pick a color with the wheel. Then “{0}”", null, null, null },
        { "shipyard_v2_restarted", "A new ship in this place — “{0}” brings the old one back", null, null, null },
        { "shipyard_v2_press_place", "To place the part, press “{0}”", null, null, null },
        { "shipyard_v2_bar_end", "Turn the wheel to change it, then press “{0}”", null, null, null },
        { "shipyard_v2_bar_paint_hull", "Hull, {0}: the wheel picks the color. Click a part to paint it", null, null, null },
        { "shipyard_v2_name_set", "It is now called “{0}”", null, null, null },
        { "shipyard_v2_name_default_set", "Default name: “{0}”", null, null, null },
        { "shipyard_v2_card_parts", "Parts: {0} · {1}", null, null, null },
        { "shipyard_v2_card_hull_only", "Hull only · {0}", null, null, null },
        { "shipyard_v2_saved", "Saved “{0}”", null, null, null },
        { "shipyard_v2_help_close", "save the ship and go to “{0}”", null, null, null },
        { "shipyard_sunk_in", "Sank in {0} s", null, null, null },
        { "shipyard_sunk_last", "last time {0} s", null, null, null },
        { "shipyard_shelf_place", "“My ships”: {0}", null, null, null },
        { "shipyard_status_tilt", "Lists {0}°", null, null, null },
        { "help", "How to play", null, null, null },
        { "crew_dolls", "People on ships", null, null, null },
        { "controls", "Controls", null, null, null },
        { "loading", "Loading…", null, null, null },
        { "loading_ship", "Loading ship…", null, null, null },
        { "retry", "Try again", null, null, null },
        { "rate_us_later", "Later", null, null, null },
        { "ship_rent_term", "for 24 hours", null, null, null },
        { "rent_term_4h", "for 4 hours", null, null, null },
        { "rent_term_8h", "for 8 hours", null, null, null },
        { "ship_rent_term_week", "for 7 days", null, null, null },
        { "dudazud_world_titanic", "Steer the “Titanic” into an iceberg", null, null, null },
        { "tool_rent_available", "Available for rent", "Доступен в аренду", "Do wynajęcia", null },
        { "heli_kind_dostavka", "Delivery", null, null, null },
        { "heli_kind_kran", "Crane", null, null, null },
        { "heli_kind_pila", "Saw", null, null, null },
        { "heli_kind_bur", "Drill", null, null, null },
        { "heli_kind_shar", "Wrecking ball", null, null, null },
        { "heli_kind_uragan", "Hurricane", null, null, null },
        { "heli_kind_buksir", "Tug", null, null, null },
        { "heli_kind_vihr", "Whirlwind", null, null, null },
        { "heli_kind_ufo", "UFO", null, null, null },
        { "heli_ufo_beam", "Beam", null, null, null },
        { "heli_ufo_laser", "Laser", null, null, null },
        { "world_action_reef_ebb", "Low tide", null, null, null },
        { "world_action_reef_flood", "High tide", null, null, null },
        { "world_hint_antarctica_frost", "In 20 seconds the ship frosts over and turns brittle — hit it with the hammer!", null, null, null },
        { "world_hint_volcano_eruption", "Press “{0}”: bombs fly at the ship. Lucky or not?", null, null, null },
        { "world_hint_darazodoz_below", "Something big is under you…", null, null, null },
        { "ad_unavailable", "Ads are not available right now. Try again later.", null, null, null },
        { "ad_stub_title", "TEST AD", null, null, null },
        { "ad_stub_skip", "Skip", null, null, null },
        { "world", "Environment", null, null, null },
        { "tool_normal", "Normal", "Обычный", "Zwykły", "Normal" },
        { "tool_boost_x10", "Boosted ×10", null, null, null },
        { "tool_boost_x2", "Boosted ×2", null, null, null },
        { "sky_bombs_hint_drag", "Drag — bombing run", null, null, null },
        { "sky_bombs_hint_tap", "Click — one bomb", null, null, null },
        { "starting", "Starting…", null, null, null },
        { "unavailable", null, "Не сейчас", null, null },
        { "license_font", "Interface font", null, null, null },
        { "license_icons", "Interface icons", null, null, null },
        { "license_sharpening", "Image sharpening", null, null, null },
        { "tut_zoom_intro_1", "This is your galleon.", null, null, null },
        { "tut_zoom_intro_2", "Not for long.", null, null, null },
        { "tut_zoom_card", "Scroll the mouse wheel — zoom in on the galleon", null, null, null },
        { "tut_hammer_card", "Drag from top to bottom — chop off the bow", null, null, null },
        { "tut_hammer_payoff", "The bow fell into the sea!", null, null, null },
        { "tut_hammer_payoff_breach", "The bow is holed below the waterline!", null, null, null },
        { "tut_laser_card", "Sweep the laser across the sails", null, null, null },
        { "tut_laser_payoff", "The fire will spread on its own", null, null, null },
        { "tut_wave_card", "Drag over the water by the hull", null, null, null },
        { "tut_watch_card", "Watch the mainmast", null, null, null },
        { "tut_watch_payoff_fallen", "The mainmast came down!", null, null, null },
        { "tut_watch_payoff_holding", "She's still holding", null, null, null },
        { "tut_restart_card", "Click — and the galleon is whole again", null, null, null },
        { "tut_final_title", "Your turn. Play!", null, null, null },
        { "god_bermuda", "Sinking Water", null, null, null },
        { "world_bermuda", "Bermuda Triangle", null, null, null },
        { "world_button_from_deep", "From the deep", null, null, null },
        { "world_hint_kraken_rise", "Something is rising from the abyss…", null, null, null },
        { "plane_name_airliner", "Airliner", null, null, null },
        { "plane_name_p51", "Mustango", null, null, null },
        { "plane_name_f4u", "Corsair", null, null, null },
        { "plane_name_p40", "Tiger Shark", null, null, null },
        { "plane_name_f5", "Tiger", null, null, null },
        { "plane_name_a4", "Skyhawk", null, null, null },
        { "plane_name_f14", "Tomcat", null, null, null },
        { "plane_free", "FREE", null, null, null },
        { "plane_kmh", "km/h", null, null, null },
        { "plane_metres", "m", null, null, null },
        { "plane_km", "km", null, null, null },
        { "plane_sky_minus", "−", "−", "−", "−" },
        { "plane_sky_celsius", "°C", null, null, null },
        { "plane_task_pieces", "Break it into 5 pieces", null, null, null },
        { "plane_entry_line", "The airliner flies itself. Wreck it like a ship", null, null, null },
        { "shipyard_rect", "Frame", null, null, null },
        { "shipyard_xray", "Section", null, null, null },
        { "shipyard_back_to_yard", "To the yard", null, null, null },
        { "shipyard_pick_part", "Pick a part", null, null, null },
        { "shipyard_sinks", "Sinks", null, null, null },
        { "shipyard_empty", "Empty", null, null, null },
        { "shipyard_fix_leaks", "Close leaks", null, null, null },
        { "shipyard_fix_ballast", "Ballast", null, null, null },
        { "shipyard_toast_pick_hull", "Pick a hull below", null, null, null },
        { "shipyard_toast_detached", "The ship was edited cell by cell. Pick a hull — parts start a new ship", null, null, null },
        { "shipyard_toast_hull_tip", "Drag the round handle at the bow: the length. “Parts” — cabins and funnels", null, null, null },
        { "shipyard_toast_touch_part", "Click a part of the ship first", null, null, null },
        { "shipyard_toast_ballast_no", "Ballast won't help: the hull lacks buoyancy", null, null, null },
        { "shipyard_toast_empty", "The slipway is empty: pick a hull in “Hull”", null, null, null },
        { "shipyard_bow_0", "plumb", null, null, null },
        { "shipyard_bow_1", "raked", null, null, null },
        { "shipyard_bow_2", "round", null, null, null },
        { "shipyard_stern_0", "transom", null, null, null },
        { "shipyard_stern_1", "round", null, null, null },
        { "shipyard_mat_1", "Steel", null, null, null },
        { "shipyard_mat_2", "Wood", null, null, null },
        { "shipyard_mat_3", "Glass", null, null, null },
        { "shipyard_mat_4", "Rubber", null, null, null },
        { "shipyard_mat_5", "Balsa", null, null, null },
        { "shipyard_mat_6", "Ballast", null, null, null },
        { "shipyard_mat_8", "Powder", null, null, null },
        { "shipyard_mat_9", "Fuel", null, null, null },
        { "shipyard_part_house", "Cabins", null, null, null },
        { "shipyard_part_funnel", "Funnels", null, null, null },
        { "shipyard_part_mast", "Masts", null, null, null },
        { "shipyard_part_boats", "Lifeboats", null, null, null },
        { "shipyard_part_deck", "Deck", null, null, null },
        { "shipyard.hull.sail", "Sailing ship", null, null, null },
        { "shipyard.block.tier", "Deck tier", null, null, null },
        { "shipyard.block.mast", "Mast with sail", null, null, null },
        { "shipyard.block.powder", "Powder kegs", null, null, null },
        { "shipyard.block.fuel", "Fuel tank", null, null, null },
        { "shipyard_tut1_title", "This is the shipyard", null, null, null },
        { "shipyard_tut1_text", "Build your own ship — and test it on the water.", null, null, null },
        { "shipyard_tut3_text", "Pick a group on the left and drag a part onto the deck. Green “+” are free spots. Click a part: mirror, color, remove.", null, null, null },
        { "shipyard_tut4_text", "Click a part and pick its color or material: steel, wood, glass, rubber, balsa. “Expert” edits the ship cell by cell.", null, null, null },
        { "shipyard_tut5_text", "The badge on top tells you: floats level, lists or sinks. “Launch” — then bombs, waves, storm.", null, null, null },
        { "shipyard_skip", "Skip", null, null, null },
        { "shipyard_start", "Start", null, null, null },
        { "shipyard_tutorial", "Tutorial", null, null, null },
        { "shipyard_right_handed", "Layout: right hand", null, null, null },
        { "shipyard_left_handed", "Layout: left hand", null, null, null },
        { "shipyard_samples", "Samples", null, null, null },
        { "shipyard_sample_tug", "Tug", null, null, null },
        { "shipyard_sample_gash", "Gash below the water", null, null, null },
        { "shipyard_sample_brick", "Brick", null, null, null },
        { "shipyard_got_it", "Got it", null, null, null },
        { "shipyard_help_gestures", "The left mouse button is the tool. The right button moves the camera, the wheel zooms. On top: the steps Hull, Parts, Paint and “Expert”. On the left: the groups of the step, below: its cards, “Launch” in the corner.", null, null, null },
        { "shipyard_help_hints", "The blue line is where the water will be. The badge on top: floats level, lists or sinks. Red cells are leaks. “Close leaks” and “Ballast” change the ship for you; undo brings it back.", null, null, null },
        { "shipyard_my_ship", "My ship", null, null, null },
        { "shipyard_titanic", "“Titanic”", null, null, null },
        { "shipyard_stand_top", "top", null, null, null },
        { "shipyard_stand_left", "left", null, null, null },
        { "shipyard_stand_topleft", "by the pause", null, null, null },
        { "shipyard_my_ships", "My ships", null, null, null },
        { "shipyard_fleet", "Fleet", null, null, null },
        { "shipyard_place_free", "Free place", null, null, null },
        { "shipyard_build", "Build", null, null, null },
        { "shipyard_delete", "Delete", null, null, null },
        { "shipyard_delete_sure", "Delete for sure?", null, null, null },
        { "shipyard_own_ship", "Own ship", null, null, null },
        { "shipyard_ship_unreadable", "Won't open", null, null, null },
        { "shipyard_v2_unit_m", "m", "м", null, null },
        { "shipyard_v2_as_was", "As it was", null, null, null },
        { "shipyard_v2_part_funnel_thin", "Slim", null, null, null },
        { "shipyard_v2_part_funnel_titanic", "“Titanic”", null, null, null },
        { "shipyard_v2_banner_word", "Unsinkable", null, null, null },
        { "shipyard_v2_kind_turret", "Turret", null, null, null },
        { "shipyard_v2_section_small", "Small parts", null, null, null },
        { "shipyard_full_title", "The free place is taken", null, null, null },
        { "shipyard_shelf_apart", "apart", null, null, null },
        { "shipyard_shelf_row", "in the row", null, null, null },
        { "shipyard_step_paint", "Paint", null, null, null },
        { "shipyard_master", "Expert", null, null, null },
        { "shipyard_status_level", "Floats level", null, null, null },
        { "shipyard_whole_ship", "Whole ship", null, null, null },
        { "shipyard_tab_cargo", "Cargo", null, null, null },
        { "shipyard_tab_guns", "Weapons", null, null, null },
        { "shipyard_tab_fun", "Fun", null, null, null },
        { "shipyard_mirror", "Mirror", null, null, null },
        { "shipyard_remove", "Remove", null, null, null },
        { "shipyard_ready_made", "Ready-made", null, null, null },
        { "shipyard_hulls", "Hulls", null, null, null },
        { "shipyard_toast_no_room", "No room on deck for it", null, null, null },
        { "shipyard_again", "Again", null, null, null },
        { "shipyard_rename", "Rename", null, null, null },
        { "shipyard_done", "Done", null, null, null },
        { "shipyard_cancel", "Cancel", null, null, null },
        { "shipyard_v2_loading", "Loading the shipyard", null, null, null },
        { "shipyard_v2_help_title", "A yard for two hands", null, null, null },
        { "shipyard_v2_help_corners_t", "Corners", null, null, null },
    };

    /// <summary>
    /// The Russian text is itself the key of ReferenceControlText.Phrases, so only English, Polish
    /// and German follow it. Line breaks and outer spaces belong to the key: “Скорость: ” ends with
    /// a space and “ уз” begins with one. Five keys stand here twice, “Скорость: ”, “ уз”,
    /// “Мощность ×”, “Стоп” and “Фиксировать\nнаправление”: once with English alone and once with
    /// Polish and German filled in. Theory data is a list, not a dictionary, so both lines run, and
    /// a new English wording for one of these has to be entered in both.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> Phrases => new()
    {
        { "Ход", "Helm", null, null },
        { "Корабль", "Ship", null, null },
        { "Системы", "Systems", null, null },
        { "Стоп", "Stop", null, null },
        { "Назад", "Astern", null, null },
        { "Вперёд", "Ahead", null, null },
        { "Скорость: ", "Speed: ", null, null },
        { " уз", " kn", null, null },
        { "Свет", "Lights", null, null },
        { "Авто", "Auto", null, null },
        { "Вкл", "On", null, null },
        { "Выкл", "Off", null, null },
        { "Нажато", "Pressed", null, null },
        { "Удерживай", "Hold", null, null },
        { "Работает", "Active", null, null },
        { "Недоступно", "Unavailable", null, null },
        { "Генератор", "Generator", null, null },
        { "Насос", "Pump", null, null },
        { "Гудок", "Horn", null, null },
        { "Герметичная дверь", "Sealed door", null, null },
        { "На корабле нет доступных систем", "No systems available on this ship", null, null },
        { "Управление временно недоступно", "Controls temporarily unavailable", null, null },
        { "Нет питания двигателя", "Engine has no power", null, null },
        { "Двигатель недоступен", "Engine unavailable", null, null },
        { "Управление двигателем недоступно", "Engine control unavailable", null, null },
        { "Ход недоступен", "Helm unavailable", null, null },
        { "Закончить", "Finish", null, null },
        { "Параметры", "Options", null, null },
        { "Скрыть", "Hide", null, null },
        { "Установлено: ", "Placed: ", null, null },
        { "Кликни по устройству", "Click a device", null, null },
        { "Мощность выбранного устройства", "Selected device power", null, null },
        { "Отменить прицел", "Cancel aim", null, null },
        { "Фиксировать\nнаправление", "Lock\ndirection", null, null },
        { "Особый режим", "Alternate mode", null, null },
        { "Мощность ×", "Power ×", null, null },
        { "Радиус: ", "Radius: ", null, null },
        { "Таймер\nавтоматический", "Automatic\nfuse", null, null },
        { "Удар\nавтоматический", "Automatic\nimpact", null, null },
        { "Удалить устройство", "Remove device", null, null },
        { "Отменить выбор", "Cancel selection", null, null },
        { "Выбрать устройство", "Select device", null, null },
        { "Удерживай: применить", "Hold to apply", null, null },
        { "Прицел", "Aim", null, null },
        { "Взорвать", "Detonate", null, null },
        { "Сними паузу", "Resume to use", null, null },
        { "Применяем", "Applying", null, null },
        { "Прицел готов", "Aim ready", null, null },
        { "Укажи точку", "Place target", null, null },
        { "Готово к удалению", "Ready to remove", null, null },
        { "Устройство отсоединено", "Device detached", null, null },
        { "Выбор устройства", "Select a device", null, null },
        { "Готово", "Ready", null, null },
        { "Можно установить снова", "Ready to place again", null, null },
        { "Сначала установи объект", "Place a device first", null, null },
        { "Наведи прицел\nи удерживай применение", "Aim and hold\nto apply", null, null },
        { "Проведи\nпо корпусу", "Drag across\nthe hull", null, null },
        { "Кликни по кораблю\nдля установки", "Click the ship\nto place", null, null },
        { "Проведи по повреждению", "Drag across the damage", null, null },
        { "Проведи по воде", "Drag across the water", null, null },
        { "Проведи по кораблю", "Drag across the ship", null, null },
        { "Проведи по огню", "Drag across the fire", null, null },
        { "Скорость: ", "Speed: ", "Prędkość: ", "Tempo: " },
        { " уз", " kn", " w.", " kn" },
        { "Мощность ×", "Power ×", "Moc ×", "Leistung ×" },
        { "Фиксировать\nнаправление", "Lock\ndirection", "Zablokuj\nkierunek", "Richtung\nfixieren" },
        { "Стоп", "Stop", "Stop", "Stopp" },
        { "Самый полный вперёд", "Max ahead", "Maksymalnie naprzód", "Äußerste Kraft voraus" },
    };

    /// <summary>
    /// Russian comes before English here, unlike in Strings, because the rows of
    /// ReferenceControlText.ToolNames stand in the order Russian, English, Polish, German. A line
    /// that pins English alone therefore has its text second, after a null. The enum member picks
    /// the table row by its number, so the order of the lines in this list has no effect on the
    /// test. When a new tool gets a name that must hold, add its line anywhere, but keep the column
    /// order.
    /// </summary>
    public static TheoryData<DivuvoUiToolIconId, string?, string?, string?, string?> Tools => new()
    {
        { DivuvoUiToolIconId.Camera, "Камера", "Camera", "Kamera", "Kamera" },
        { DivuvoUiToolIconId.Move, null, "Move", null, null },
        { DivuvoUiToolIconId.DragAll, null, "Drag all", null, null },
        { DivuvoUiToolIconId.DragHeld, null, "Drag held", null, null },
        { DivuvoUiToolIconId.Human, null, "Person", null, null },
        { DivuvoUiToolIconId.Smash, null, "Hammer", null, null },
        { DivuvoUiToolIconId.Destroy, null, "Destroy", null, null },
        { DivuvoUiToolIconId.Hauler, null, "Pull", null, null },
        { DivuvoUiToolIconId.Saw, null, "Saw", null, null },
        { DivuvoUiToolIconId.WaterJet, null, "Water jet", null, null },
        { DivuvoUiToolIconId.FuseBomb, "TNT", "TNT", "TNT", "TNT" },
        { DivuvoUiToolIconId.ContactBomb, null, "Barrel", null, null },
        { DivuvoUiToolIconId.TriggerBomb, null, "C4", null, null },
        { DivuvoUiToolIconId.VoidBomb, null, "Antimatter", null, null },
        { DivuvoUiToolIconId.FoamBomb, null, "Water bomb", null, null },
        { DivuvoUiToolIconId.FishFood, null, "Fish food", null, null },
        { DivuvoUiToolIconId.WaveDriver, null, "Wave", null, null },
        { DivuvoUiToolIconId.Terrain, null, "Terrain", null, null },
        { DivuvoUiToolIconId.Scrub, null, "Scrub", null, null },
        { DivuvoUiToolIconId.Restorer, null, "Repair", null, null },
        { DivuvoUiToolIconId.Thunderbolt, null, "Lightning", null, null },
        { DivuvoUiToolIconId.HeatRay, null, "Heat", null, null },
        { DivuvoUiToolIconId.Douser, null, "Extinguisher", null, null },
        { DivuvoUiToolIconId.Grab, null, "Grab", null, null },
        { DivuvoUiToolIconId.Swirl, null, "Swirl", null, null },
        { DivuvoUiToolIconId.Pin, null, "Pin", null, null },
        { DivuvoUiToolIconId.AirPump, null, "Pressure", null, null },
        { DivuvoUiToolIconId.Zapper, null, "Spark", null, null },
        { DivuvoUiToolIconId.BeamCutter, null, "Laser", null, null },
        { DivuvoUiToolIconId.LiftField, null, "Antigravity", null, null },
        { DivuvoUiToolIconId.Tornado, null, "Tornado", null, null },
        { DivuvoUiToolIconId.DustWave, "Щелчок", "Snap", "Pstryknięcie", "Schnippen" },
        { DivuvoUiToolIconId.FishCall, null, "Fish call", null, null },
        { DivuvoUiToolIconId.StressMeter, null, "Probe", null, null },
        { DivuvoUiToolIconId.Blast, null, "Blast", null, null },
        { DivuvoUiToolIconId.Blower, null, "Wind", null, null },
        { DivuvoUiToolIconId.Lamp, null, "Lamp", null, null },
        { DivuvoUiToolIconId.Furniture, null, "Weight", null, null },
        { DivuvoUiToolIconId.Asteroid, null, "Asteroid", null, null },
        { DivuvoUiToolIconId.Helicopter, "Вертолёт", "Helicopter", "Helikopter", "Hubschrauber" },
        { DivuvoUiToolIconId.AcidCloud, null, "Acid cloud", null, null },
        { DivuvoUiToolIconId.Flamethrower, null, "Flamethrower", null, null },
        { DivuvoUiToolIconId.PixelTnt, "Кубик TNT", "TNT cube", "Kostka TNT", "TNT-Würfel" },
        { DivuvoUiToolIconId.SeaMines, null, "Mines", null, null },
        { DivuvoUiToolIconId.BlackHole, null, "Black hole", null, null },
        { DivuvoUiToolIconId.Balloons, null, "Balloons", null, null },
        { DivuvoUiToolIconId.Booster, null, "Booster", null, null },
        { DivuvoUiToolIconId.Flock, null, "Flock", null, null },
        { DivuvoUiToolIconId.SkyBombs, "Бомбы с неба", "Sky Bombs", "Bomby z nieba", "Himmelsbomben" },
        { DivuvoUiToolIconId.Gold, null, "Gold", null, null },
        { DivuvoUiToolIconId.Anchor, null, "Anchor", null, null },
    };

    /// <summary>
    /// Only the key and the English text are held, and neither may be null, so each line here
    /// really pins something. Spaces and placeholders count: “Selected: ” ends with a space, and
    /// “{0} tools” must keep its number slot. The other languages can be reworded without touching
    /// this list; for the added ones, LanguageTableRulesTests asks only that the key is present.
    /// </summary>
    public static TheoryData<string, string> Catalog => new()
    {
        { "quick_access", "Quick access" },
        // The two quick slots stand one above the other at the right edge, so their tabs say top and bottom.
        { "upper_button", "Top button" },
        { "lower_button", "Bottom button" },
        { "choose_tool", "Choose a tool" },
        { "done", "Done" },
        { "previous_page", "Back" },
        { "next_page", "Next" },
        { "empty_tools", "No tools found" },
        { "empty_ships", "No ships found" },
        { "empty_favorites", "No favorite tools yet" },
        { "search_ships", "Search ships" },
        { "in_scene", "In scene" },
        { "candidate", "Selected" },
        { "load_ship", "Load ship" },
        { "replace_scene", "Replaces the current scene" },
        { "candidate_name", "Selected: " },
        { "tools_count", "{0} tools" },
        { "ships_count", "{0} ships" },
        { "structure", "Structure" },
        { "water", "Water" },
        { "bombs", "Bombs" },
        { "energy", "Energy" },
        { "characters", "Characters" },
    };

    /// <summary>
    /// Compares the raw table entry, before any value is put in, so placeholders are part of the
    /// fixed wording. For shipyard_v2_name_default the English must stay “{0} #{1}” and the German
    /// “{0} Nr. {1}”. Losing or renumbering a placeholder fails here, and so does moving one, even
    /// where the finished sentence would still read well. What a player sees after formatting is
    /// not looked at.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strings))]
    public void InterfaceTextKeepsItsFixedWording(string key, string? en, string? ru, string? pl, string? de)
    {
        // Checked before the columns so that a removed or renamed key fails with its name in the
        // message rather than with a bare lookup exception. Assert.True throws on a failed lookup,
        // so row is set for the loop below. Renaming a key in the table means renaming it in
        // Strings as well.
        Assert.True(ReferenceUiText.Strings.TryGetValue(key, out string[]? row), "no row " + key);
        // Puts the arguments in table order so that one index serves both arrays: 0 is English, 1
        // Russian, 2 Polish and 3 German. A column inserted into the table ahead of German would
        // make later pins meet the neighbouring language's text, and this line would have to
        // change with it.
        string?[] pinned = { en, ru, pl, de };
        // Four is the length of pinned, not of the table row. Columns past the fourth go unread,
        // so a longer row still passes. A shorter row throws only when a pinned column lies beyond
        // its end, because row is not indexed for a null pin.
        for (int c = 0; c < 4; c++)
        {
            // For “unavailable” the pins are null, “Не сейчас”, null, null: index 0 is passed
            // over, index 1 is compared, and 2 and 3 are passed over, so its English, Polish and
            // German stay free. Without this test a null would be compared with the table's text
            // and free wording would fail.
            if (pinned[c] != null)
            {
                // The comparison is exact, so look-alike marks matter. Polish „{0}” and German
                // „{0}“ differ only in the closing quote, “…” is one character and not three full
                // stops, and the sign in plane_sky_minus is a minus, not a hyphen. The first
                // mismatch throws, so a second changed language in the same row shows up only
                // after the first is settled.
                Assert.Equal(pinned[c], row[c]);
            }
        }
    }

    /// <summary>
    /// Russian has no column to compare, yet it is pinned all the same. A reworded Russian phrase
    /// is a different key, so looking up the old text finds nothing and the case fails. Changing a
    /// Russian phrase on purpose therefore means changing the first argument of its line in
    /// Phrases, twice if the key is listed twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Phrases))]
    public void ShipControlPhraseKeepsItsFixedWording(string russian, string? en, string? pl, string? de)
    {
        // The message prints the key as it stands, so for a key that holds a line break, such as
        // “Удар\nавтоматический”, the failure text runs over two lines. The outer spaces of a key
        // are hard to see there too, and they are worth checking first when a phrase seems to
        // exist and is still not found.
        Assert.True(ReferenceControlText.Phrases.TryGetValue(russian, out string[]? row), "no phrase " + russian);
        // One column fewer than in the interface text test, and the indexes shift: 0 is English, 1
        // Polish and 2 German. For the full line of “ уз” that gives “ kn”, “ w.” and “ kn”.
        // Putting the Russian in as well would set each later pin against the wrong language.
        string?[] pinned = { en, pl, de };
        // Three matches the length of pinned; a fourth turn would read past its end. As the phrase
        // row is read with the same index, a language added to these rows has to be added to
        // pinned and to this bound together.
        for (int c = 0; c < 3; c++)
        {
            // Of the line for “Ход” only “Helm” is compared, at index 0. Of the line for “Самый
            // полный вперёд” all three texts are. The two kinds of line need no separate tests,
            // because the null decides column by column.
            if (pinned[c] != null)
            {
                // A line break is compared like any other character: “Lock\ndirection” written
                // with a space instead would fail, even though the words are the same. The same
                // goes for the space that closes “Speed: ” and the one that opens “ kn”.
                Assert.Equal(pinned[c], row[c]);
            }
        }
    }

    /// <summary>
    /// Guards the place of a name as well as its wording. Tool names are found by number and not by
    /// a text key, so a member put into the middle of the enum without a matching row in ToolNames
    /// moves the later tools onto their neighbours' names. The pins for those tools then fail
    /// together, which points to a shifted table rather than to many separate rewordings.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tools))]
    public void ToolNameKeepsItsFixedWording(DivuvoUiToolIconId id, string? ru, string? en, string? pl, string? de)
    {
        // The enum's number is the row index, and the cast checks nothing. If the table is shorter
        // than the enum, the index throws and that case fails without a message naming the tool;
        // the case's own arguments still show which one it was. LanguageTableLookup.ToolName makes
        // the opposite cast, from a number to the enum.
        string[] row = ReferenceControlText.ToolNames[(int)id];
        // For DustWave this gives “Щелчок”, “Snap”, “Pstryknięcie” and “Schnippen” at 0 to 3.
        // English is at index 1 in this table, while the interface, catalogue and offer tables
        // have it at 0, so this array cannot be copied from the other tests.
        string?[] pinned = { ru, en, pl, de };
        // Goes through the four base languages held in ToolNames. Names in the added languages
        // live in each language's own Tools array, which LanguageTableRulesTests checks for length
        // and for blanks, not for wording.
        for (int c = 0; c < 4; c++)
        {
            // A null skips one column and does not end the row, since a pin can follow a gap: for
            // Move, index 0 is null and index 1 is “Move”. Stopping at the first null would leave
            // the English of each such line unchecked.
            if (pinned[c] != null)
            {
                // Letter case counts: “Sky Bombs” needs its capital B, while “Water bomb” has a
                // small one. Names that are the same in several languages are still compared in
                // each, as with “TNT”, which is pinned four times so that no language translates
                // it.
                Assert.Equal(pinned[c], row[c]);
            }
        }
    }

    /// <summary>
    /// Covers the listed keys and no others, so a catalogue text without a line in Catalog can be
    /// reworded without a failure here. The list is not checked for completeness either: a new
    /// catalogue key passes unnoticed until someone adds it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalog))]
    public void CatalogueTextKeepsItsEnglishWording(string key, string en)
    {
        // Index 0 is the English column. The lookup goes through the indexer, so a key that has
        // gone from the table fails the case with a KeyNotFoundException instead of a “no row”
        // message like that of the interface text test.
        Assert.Equal(en, DivuvoReferenceCatalogText.Strings[key][0]);
    }

    /// <summary>
    /// The arrays are compared whole rather than column by column, so their length and order are
    /// fixed along with the words. A fifth column, or two languages changing places, fails this
    /// test, whereas the column-by-column theories would let an extra column pass.
    /// </summary>
    [Fact]
    public void OfferTitleKeepsItsWordingInEveryBaseLanguage()
    {
        // The order is English, Russian, Polish, German, as in the interface strings. No column is
        // free here: a change in one of the four languages has to be made in the table and in this
        // line together.
        Assert.Equal(new[] { "Helicopters", "Вертолёты", "Helikoptery", "Hubschrauber" }, DivuvoOfferText.Strings["showcase_helicopters"]);
    }

    /// <summary>
    /// Null means something else here than in the theories above: it is compared, and it states
    /// that this base language has no form of its own in that column. A key is the plain key, an @
    /// and the name of the case. Russian needs these forms because the words agree with the tool's
    /// name: the plain row has “Доступен в аренду”, Flock and AcidCloud take the feminine
    /// “Доступна”, and SkyBombs and SeaMines the plural “Доступны”.
    /// </summary>
    [Theory]
    [InlineData("tool_rent_available@Flock", null, "Доступна в аренду", null, null)]
    [InlineData("tool_rent_available@AcidCloud", null, "Доступна в аренду", null, null)]
    [InlineData("tool_rent_available@SkyBombs", null, "Доступны в аренду", null, null)]
    [InlineData("tool_rent_available@SeaMines", null, "Доступны в аренду", null, null)]
    [InlineData("active@plane_wind", null, "Дует", "Wieje", null)]
    public void BaseVariantsHoldExactlyTheirForms(string key, string? en, string? ru, string? pl, string? de)
    {
        // Closes the set. The five cases look up five different keys and the table holds five
        // entries, so together they leave no room for a sixth that nobody pinned. The count is
        // asserted in each case, so adding a variant makes all five fail at once. Raise the number
        // and add an InlineData line for the new key; raising the number alone would leave its
        // forms unchecked.
        Assert.Equal(5, ReferenceUiText.Variants.Count);
        // For active@plane_wind the row must be exactly null, “Дует”, “Wieje”, null. Filling in
        // the German fails even if the text only repeats the plain word, and so does an empty
        // string in place of null. A missing key throws from the indexer, so a renamed variant
        // fails although the count is still five.
        Assert.Equal(new[] { en, ru, pl, de }, ReferenceUiText.Variants[key]);
    }

    /// <summary>
    /// Fixes the layout of the help text and leaves its words free, so a translator can rewrite a
    /// paragraph but not merge, split or add one. The two counts are needed together: the first
    /// fixes the number of paragraphs, the second rules out line breaks inside them.
    /// </summary>
    [Fact]
    public void HelpBodyIsSixParagraphsInEveryLanguage()
    {
        // Walks whatever columns the row has, so a language added to it is checked with no change
        // here. A column left null would throw at Split, and an empty one would give a single
        // piece and fail the first count, so a missing translation cannot pass.
        foreach (string text in ReferenceUiText.Strings["help_body"])
        {
            // Six pieces mean five blank-line breaks. The split looks for two newlines side by
            // side, so text stored with carriage returns would fail: “\r\n\r\n” holds no “\n\n”,
            // and the whole body would come back as one piece.
            Assert.Equal(6, text.Split("\n\n").Length);
            // Five breaks of two newlines use up 5 × 2 = 10, so a total of ten leaves none over.
            // One line break inside a paragraph still gives six pieces but makes eleven newlines
            // and fails here. Three newlines in a row between two paragraphs do the same: the
            // split still finds one break, and the spare newline raises the total.
            Assert.Equal(10, text.Count(c => c == '\n'));
        }
    }
}
