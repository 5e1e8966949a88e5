/*
 * Holds the game's on-screen wording as static tables in which an entry is a two-element array,
 * English at index 0 and Italian at index 1, so one language index works across all of them. The
 * tables differ in how they are looked up: short keys through Get, the English wording itself in
 * Plain, the same short keys in KeyHints for labels that name bound keys, and roster names in
 * HeroDescriptions. Get and Keys see only the short-key table; a caller wanting one of the others
 * reads that dictionary directly. Lookups are ordinal, so case, spaces and punctuation must match
 * exactly.
 */
namespace Recoil.Game.Content;

/// <summary>Every menu label in English and Italian (the languages' order), by key.</summary>
public static class MenuTexts
{
    /// <summary>
    /// Both elements must be present even where the languages agree, as in "no" or
    /// "dailyboard.prev", because a reader picks one by language index. Entries are set through the
    /// indexer, so a key written twice does not throw: the later line silently replaces the earlier
    /// one. The "language" entry is not a plain translation, since each element names its own
    /// language. Line breaks are part of the text. The wording of "menu.keys", "select.keys" and
    /// "back" is repeated as patterns in KeyHints, so change both together: "{pause}: BACK" with
    /// ESC filled in has to give "ESC: BACK" here.
    /// </summary>
    private static readonly Dictionary<string, string[]> Texts = new(StringComparer.Ordinal)
    {
        ["play"] = ["PLAY", "GIOCA"],
        ["daily"] = ["DAILY", "SFIDA DEL GIORNO"],
        ["daily.loading"] = ["Loading...", "Caricamento..."],
        ["daily.open"] = ["TODAY'S RUN IS OPEN", "LA SFIDA DI OGGI E' APERTA"],
        ["daily.next"] = ["Next in: ~", "Prossima fra: ~"],
        ["daily.banner"] = ["DAILY CHALLENGE", "SFIDA DEL GIORNO"],
        ["daily.mark"] = ["DAILY", "SFIDA"],
        ["boards"] = ["BOARDS", "CLASSIFICHE"],
        ["achievements"] = ["ACHIEVEMENTS", "OBIETTIVI"],
        ["options"] = ["OPTIONS", "OPZIONI"],
        ["coming"] = ["COMING SOON", "IN ARRIVO"],
        ["history"] = ["RUN HISTORY", "STORICO PARTITE"],
        ["web"] = ["WEB PAGE", "SITO WEB"],
        ["language"] = ["LANGUAGE: ENGLISH", "LINGUA: ITALIANO"],
        ["quit"] = ["QUIT", "ESCI"],
        ["support"] = ["SUPPORT US", "SOSTIENICI"],
        ["menu.keys"] = ["A D: CHOOSE   SPACE: OK", "A D: SCEGLI   SPAZIO: OK"],
        ["profile.none"] = ["NO PROFILE", "NESSUN PROFILO"],
        ["select.title"] = ["CHOOSE YOUR HERO", "SCEGLI IL TUO EROE"],
        ["select.keys"] = ["A D: HERO   SPACE: GO\nESC: BACK", "A D: EROE   SPAZIO: VIA\nESC: INDIETRO"],
        ["back"] = ["ESC: BACK", "ESC: INDIETRO"],
        ["boards.title"] = ["BEST SCORES", "MIGLIORI PUNTEGGI"],
        ["boards.none"] = ["NO SCORES YET", "ANCORA NESSUN PUNTEGGIO"],
        ["dailyboard.title"] = ["TODAY'S DAILY", "SFIDA DI OGGI"],
        ["dailyboard.past"] = ["PAST DAILY", "SFIDA PASSATA"],
        ["dailyboard.prev"] = ["<", "<"],
        ["dailyboard.next"] = [">", ">"],
        ["dailyboard.earlier"] = ["< DAY", "< GIORNO"],
        ["dailyboard.later"] = ["DAY >", "GIORNO >"],
        ["dailyboard.herobefore"] = ["< HERO", "< EROE"],
        ["dailyboard.heroafter"] = ["HERO >", "EROE >"],
        ["dailyboard.keys"] = ["A D: PAGE   W S: DAY   Q E: HERO", "A D PAGINA  W S GIORNO  Q E EROE"],
        ["dailyboard.watch"] = ["UP DOWN: ENTRY   SPACE: WATCH", "SU GIÙ: VOCE   SPAZIO: GUARDA"],
        ["dailyboard.verified"] = ["RE-PLAYED ON THE SERVER", "RIGIOCATA DAL SERVER"],
        ["achievements.title"] = ["ACHIEVEMENTS", "OBIETTIVI"],
        ["tutorial.question"] = ["PLAY THE\nTUTORIAL?", "GIOCARE IL\nTUTORIAL?"],
        ["yes"] = ["YES", "SÌ"],
        ["no"] = ["NO", "NO"],
        ["profile.title"] = ["TYPE YOUR NAME", "SCRIVI IL TUO NOME"],
        ["profile.keys"] = ["ENTER: CONFIRM", "INVIO: CONFERMA"],
        ["confirm"] = ["CONFIRM", "CONFERMA"],
        ["unlocked"] = ["NEW HERO UNLOCKED!", "NUOVO EROE SBLOCCATO!"],
        ["tutorial.walk"] = ["A D: WALK", "A D: CAMMINA"],
        ["tutorial.jump"] = ["SPACE: JUMP", "SPAZIO: SALTA"],
        ["tutorial.fire"] = ["IN THE AIR, PRESS AND HOLD\nSPACE: FIRE DOWN, RISE UP", "IN ARIA, PREMI E TIENI\nSPAZIO: SPARI GIÙ, SALI SU"],
        ["tutorial.energy"] = ["SHOTS COST ENERGY.\nLAND TO REFILL IT", "SPARARE COSTA ENERGIA.\nATTERRA PER RICARICARE"],
        ["tutorial.orbs"] = ["KILLS DROP ORBS:\nGRAB THEM TO LEVEL UP", "I NEMICI LASCIANO SFERE:\nPRENDILE PER SALIRE"],
        ["tutorial.wave"] = ["A WAVE ROOM LOCKS:\nCLEAR IT TO GO ON", "LA STANZA SI CHIUDE:\nSCONFIGGI TUTTI"],
        ["tutorial.exit"] = ["TOUCH THE ROPE\nTO FINISH", "TOCCA LA CORDA\nPER FINIRE"],
    };

    /// <summary>The key's texts in the languages' order; the key itself when it has none.</summary>
    /// <summary>The texts of the screens built with plain labels (pause, options, controls, dialogs, death, level-up), by their English text.</summary>
    public static readonly Dictionary<string, string[]> Plain = new(StringComparer.Ordinal)
    {
        ["YOU DIED"] = ["YOU DIED", "SEI MORTO"],
        ["STAGE"] = ["STAGE", "TAPPA"],
        ["LEVEL"] = ["LEVEL", "LIVELLO"],
        ["KILLS"] = ["KILLS", "UCCISIONI"],
        ["TIME"] = ["TIME", "TEMPO"],
        ["SCORE"] = ["SCORE", "PUNTI"],
        ["TAKEN SO FAR"] = ["TAKEN SO FAR", "PRESE FINORA"],
        ["NEW HERO: CURSED"] = ["NEW HERO: CURSED", "NUOVO EROE: CURSED"],
        ["SPEED ASSIST: NOT POSTED"] = ["SPEED ASSIST: NOT POSTED", "AIUTO VELOCITÀ: NON INVIATO"],
        ["RESTART"] = ["RESTART", "RICOMINCIA"],
        ["HEROES"] = ["HEROES", "EROI"],
        ["QUIT"] = ["QUIT", "ESCI"],
        ["PAUSED"] = ["PAUSED", "IN PAUSA"],
        ["RESUME"] = ["RESUME", "RIPRENDI"],
        ["OPTIONS"] = ["OPTIONS", "OPZIONI"],
        ["RETRY"] = ["RETRY", "RIPROVA"],
        ["SURFACE"] = ["SURFACE", "RISALI"],
        ["MASTER VOLUME"] = ["MASTER VOLUME", "VOLUME GENERALE"],
        ["MUSIC VOLUME"] = ["MUSIC VOLUME", "VOLUME MUSICA"],
        ["VIBRATION"] = ["VIBRATION", "VIBRAZIONE"],
        ["SCREEN SHAKE"] = ["SCREEN SHAKE", "SCOSSE"],
        ["FLASH"] = ["FLASH", "LAMPI"],
        ["GAME SPEED"] = ["GAME SPEED", "VELOCITÀ"],
        ["CONTROLS"] = ["CONTROLS", "COMANDI"],
        ["BACK"] = ["BACK", "INDIETRO"],
        ["RESET TO DEFAULTS"] = ["RESET TO DEFAULTS", "RIPRISTINA"],
        ["YES"] = ["YES", "SÌ"],
        ["NO"] = ["NO", "NO"],
        ["LEAVE THE RUN?"] = ["LEAVE THE RUN?", "LASCIARE LA PARTITA?"],
        ["QUIT THE GAME?"] = ["QUIT THE GAME?", "USCIRE DAL GIOCO?"],
        ["RETRY THE RUN?"] = ["RETRY THE RUN?", "RIPROVARE LA PARTITA?"],
        ["A RETRY ENDS THE DAILY RUN"] = ["A RETRY ENDS THE DAILY RUN", "RIPROVARE CHIUDE LA SFIDA"],
        ["LEVEL UP!  CHOOSE A CARD"] = ["LEVEL UP!  CHOOSE A CARD", "LIVELLO SU!  SCEGLI UNA CARTA"],
    };

    /// <summary>
    /// A miss is not an error: the key is returned twice, so indexing by language still works and
    /// the screen shows the raw key, which makes a mistyped one visible. For example,
    /// Get("options") gives OPTIONS and OPZIONI, while Get("OPTIONS") differs in case, finds
    /// nothing here and gives OPTIONS for both languages, although Plain has an Italian text for
    /// it. A hit returns the stored array itself rather than a copy, so callers must only read it:
    /// writing to an element would change that label for every later call. A null key throws, as
    /// the dictionary lookup does not accept one.
    /// </summary>
    public static string[] Get(string key) => Texts.TryGetValue(key, out var t) ? t : [key, key];

    /// <summary>
    /// The texts above that name keys, as patterns of the keys bound now ("{left}", "{right}",
    /// "{jump}", "{pause}"); with the default keys each gives its text above.
    /// </summary>
    public static readonly Dictionary<string, string[]> KeyHints = new(StringComparer.Ordinal)
    {
        ["menu.keys"] = ["{left} {right}: CHOOSE   {jump}: OK", "{left} {right}: SCEGLI   {jump}: OK"],
        ["select.keys"] = ["{left} {right}: HERO   {jump}: GO\n{pause}: BACK", "{left} {right}: EROE   {jump}: VIA\n{pause}: INDIETRO"],
        ["back"] = ["{pause}: BACK", "{pause}: INDIETRO"],
    };

    /// <summary>
    /// Lists the short keys that Get can resolve without falling back to the key itself. The
    /// upper-case English keys of Plain and the hero names are not included; the keys of KeyHints
    /// do appear, because each of them also has an entry in the short-key table. This is a view
    /// over the dictionary's own key collection, not a copy, and its order should not be relied on:
    /// sort it if the order matters.
    /// </summary>
    public static IEnumerable<string> Keys => Texts.Keys;

    /// <summary>Each hero's description in the languages' order, by roster name.</summary>
    public static readonly Dictionary<string, string[]> HeroDescriptions = new(StringComparer.Ordinal)
    {
        [Core.CharacterNames.Standard] = ["A LITTLE MORE ENERGY.\nSTARTS WITH A PISTOL.", "UN PO' PIÙ DI ENERGIA.\nPARTE CON UNA PISTOLA."],
        [Core.CharacterNames.HardSkin] = ["TWO MORE HEARTS,\nHEAVIER JUMPS.", "DUE CUORI IN PIÙ,\nSALTI PIÙ PESANTI."],
        [Core.CharacterNames.Wrath] = ["EVERY SHOT FIRES TWICE.\nWIDER AIM.", "OGNI COLPO PARTE DUE VOLTE.\nMIRA PIÙ LARGA."],
        [Core.CharacterNames.Cursed] = ["TWO HEARTS LESS,\nBIGGER ORBS.", "DUE CUORI IN MENO,\nSFERE PIÙ GRANDI."],
        [Core.CharacterNames.Bullseye] = ["A STEADY HAND:\nTIGHTER AIM.", "MANO FERMA:\nMIRA PIÙ STRETTA."],
        [Core.CharacterNames.Energized] = ["FIRES FASTER.\nSTARTS WITH A ZAPPER.", "SPARA PIÙ VELOCE.\nPARTE CON UNO ZAPPER."],
        [Core.CharacterNames.Omega] = ["GUNS BECOME CHESTS.\nMORE POWER-UPS.", "LE ARMI DIVENTANO FORZIERI.\nPIÙ POTENZIAMENTI."],
        [Core.CharacterNames.Undead] = ["AT ZERO HEALTH\nA COUNTDOWN, NOT DEATH.", "A ZERO SALUTE\nUN CONTO ALLA ROVESCIA."],
        [Core.CharacterNames.Veteran] = ["BETTER WEAPONS,\nSLOWER LEVEL-UPS.", "ARMI MIGLIORI,\nLIVELLI PIÙ LENTI."],
    };
}
