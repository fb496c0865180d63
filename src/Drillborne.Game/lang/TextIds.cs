namespace Drillborne.Game;

/// <summary>
/// The text identifiers of the language files (Lang/en and its translations), by screen. Scene builders
/// bind labels to them and behaviours format run-time texts with them; a test keeps this list and the
/// English file equal. Texts marked with {0} take a number (see <see cref="LangFormat"/>).
/// </summary>
public static partial class TextIds
{
    /// <summary>The file's language code; a rich text label with this identifier keeps its own text.</summary>
    public const string IsoCode = "ISOCode";

    public const string LangEn = "lang.en";
    public const string LangDe = "lang.de";
    public const string LangEs = "lang.es";
    public const string LangFr = "lang.fr";

    public const string TitleName = "title.name";
    public const string TitleTagline = "title.tagline";
    /// <summary>{0}: the deepest depth reached, in whole metres.</summary>
    public const string TitleBest = "title.best";
    public const string TitlePlay = "title.play";
    public const string TitleQuit = "title.quit";
    public const string TitleLanguage = "title.language";
    public const string TitleHintMouse = "title.hint_mouse";
    public const string TitleHintKeys = "title.hint_keys";

    public const string HudPause = "hud.pause";
    public const string HudDepth = "hud.depth";
    public const string HudBank = "hud.bank";
    /// <summary>{0}: the run's depth in whole metres (the counter and the result screen's depth).</summary>
    public const string HudMetres = "hud.metres";
    public const string HudPercent = "hud.percent";
    public const string HudLowFuel = "hud.low_fuel";
    /// <summary>{0}: the combo count, 2 to 10.</summary>
    public const string HudCombo = "hud.combo";
    /// <summary>Shown at the top combo grade.</summary>
    public const string HudComboMax = "hud.combo_max";
    /// <summary>{0}: the coins of one payout, on its flying coin.</summary>
    public const string HudCoinGain = "hud.coin_gain";

    public const string OfferTitle = "offer.title";
    public const string OfferWatchAd = "offer.watch_ad";
    public const string OfferDecline = "offer.decline";

    public const string ResultTitle = "result.title";
    public const string ResultDepthLabel = "result.depth_label";
    public const string ResultNewBest = "result.new_best";
    /// <summary>{0}: the best depth before this run, shown under a new best.</summary>
    public const string ResultPreviousBest = "result.previous_best";
    /// <summary>{0}: the best depth to beat, shown when this run did not beat it.</summary>
    public const string ResultBest = "result.best";
    public const string ResultCoinsLabel = "result.coins_label";
    public const string ResultDoubleCoins = "result.double_coins";
    public const string ResultAgain = "result.again";
    public const string ResultMenu = "result.menu";

    public const string PauseTitle = "pause.title";
    public const string PauseResume = "pause.resume";
    public const string PauseMenu = "pause.menu";

    public const string TutorialTitle = "tutorial.title";
    public const string TutorialLine1 = "tutorial.line1";
    public const string TutorialLine2 = "tutorial.line2";
    public const string TutorialLine3 = "tutorial.line3";
    public const string TutorialLine4 = "tutorial.line4";
    public const string TutorialLine5 = "tutorial.line5";
    public const string TutorialLine6 = "tutorial.line6";
    public const string TutorialClose = "tutorial.close";

    /// <summary>The tutorial panel's lines, top to bottom.</summary>
    public static IReadOnlyList<string> TutorialLines { get; } =
        [TutorialLine1, TutorialLine2, TutorialLine3, TutorialLine4, TutorialLine5, TutorialLine6];

    /// <summary>The language codes with a file, and the identifier of each one's name for the language choice.</summary>
    public static IReadOnlyList<(string Code, string NameId)> Languages { get; } =
        [("en", LangEn), ("de", LangDe), ("es", LangEs), ("fr", LangFr)];
}
