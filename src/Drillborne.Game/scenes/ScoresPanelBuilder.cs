using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The score panel's widgets; <see cref="Opener"/> is the title's control that opens it, when one was made.</summary>
public sealed record ScoresWidgets(GameObject Panel, PlayerScore Scores, Text Status, InputField Email, InputField Username, InputField Password,
    Button SignUp, Button SignIn, Button Submit, InputField LookUpName, Button LookUp, Text Score, Button Close, Button? Opener = null);

/// <summary>
/// The online score panel of the menu scene: the state line, the e-mail, user name and (masked) password
/// fields with sign-up and sign-in, the score submit, the look-up by user name and the score it shows,
/// and a close control. It is built hidden; whoever opens it pushes <see cref="ScoresWidgets.Panel"/> onto
/// the scene's panel stack (or calls <see cref="PlayerScore.Open"/>).
/// </summary>
public static class ScoresPanelBuilder
{
    private static readonly Vector2 Size = new(660, 1080);
    private const float Spacing = 10f;
    private const float TitleFont = 48f;
    private const float StatusFont = 24f;
    private const float CaptionFont = 22f;
    private const float FieldFont = 28f;
    private static readonly Vector2 FieldSize = new(600, 62);
    private static readonly Vector2 HalfButton = new(292, 80);
    private static readonly Vector2 WideButton = new(600, 80);
    private static readonly Vector2 CloseSize = new(260, 72);
    private const float ButtonFont = 28f;
    private const float ScoreFont = 44f;
    private static readonly Vector2 OpenerSize = new(200, 64);
    private static readonly Vector2 OpenerOffset = new(-20, -20);
    private const float OpenerFont = 24f;

    public static ScoresWidgets Build(World world)
    {
        var (panel, content) = UiKit.Popup(world, "Scores Panel", PlayLayout.ScreenCentre, Size, Spacing);
        var scores = panel.AddComponent<PlayerScore>();

        UiKit.Words(world, content, "Title", TextIds.ScoresTitle, default, TitleFont, UiKit.Accent, bold: true);
        var status = UiKit.Label(world, content, "Status", "", default, StatusFont, UiKit.Muted, width: FieldSize.X);
        var email = Field(world, content, "Email", TextIds.ScoresEmail);
        var username = Field(world, content, "Username", TextIds.ScoresUsername);
        var password = Field(world, content, "Password", TextIds.ScoresPassword);
        password.masked = true;

        var row = UiKit.Row(world, content, "Account", new Vector2(FieldSize.X, HalfButton.Y), FieldSize.X - 2 * HalfButton.X);
        var signUp = UiKit.WordsButton(world, row.transform, "Sign Up", TextIds.ScoresSignUp, default, scores, nameof(PlayerScore.SignUpUserButton),
            size: HalfButton, fontSize: ButtonFont);
        var signIn = UiKit.WordsButton(world, row.transform, "Sign In", TextIds.ScoresSignIn, default, scores, nameof(PlayerScore.SignInUserButton),
            size: HalfButton, fontSize: ButtonFont);
        signIn.preferFocus = true;
        var submit = UiKit.WordsButton(world, content, "Submit", TextIds.ScoresSubmit, default, scores, nameof(PlayerScore.OnSubmit),
            size: WideButton, colour: UiKit.AccentDark, fontSize: ButtonFont);

        var lookUpName = Field(world, content, "Look Up Name", TextIds.ScoresLookUpName);
        var lookUp = UiKit.WordsButton(world, content, "Look Up", TextIds.ScoresLookUp, default, scores, nameof(PlayerScore.OnGetScore),
            size: WideButton, colour: UiKit.AccentDark, fontSize: ButtonFont);
        var score = UiKit.Label(world, content, "Score", "", default, ScoreFont, UiKit.Gold, bold: true);
        var close = UiKit.WordsButton(world, content, "Close", TextIds.ScoresClose, default, scores, nameof(PlayerScore.Close),
            size: CloseSize, colour: PlayLayout.Quiet, fontSize: ButtonFont);

        scores.scoreText = score;
        scores.statusText = status;
        scores.emailText = email;
        scores.usernameText = username;
        scores.passwordText = password;
        scores.getScoreText = lookUpName;
        panel.SetActive(false);
        return new ScoresWidgets(panel, scores, status, email, username, password, signUp, signIn, submit, lookUpName, lookUp, score, close);
    }

    /// <summary>The panel and a control in the screen's top-right corner that opens it.</summary>
    public static ScoresWidgets BuildWithOpener(World world)
    {
        var widgets = Build(world);
        var holder = UiKit.Canvas(world, "Scores Opener");
        var opener = UiKit.WordsButton(world, holder.transform, "Open Scores", TextIds.ScoresOpen, default, widgets.Scores, nameof(PlayerScore.Open),
            size: OpenerSize, colour: PlayLayout.Quiet, fontSize: OpenerFont);
        var anchor = opener.gameObject.AddComponent<ScreenAnchor>();
        anchor.anchor = AnchorPoint.TopRight;
        anchor.offset = OpenerOffset;
        return widgets with { Opener = opener };
    }

    /// <summary>A caption from the language table over an input field.</summary>
    private static InputField Field(World world, Transform content, string name, string captionId)
    {
        UiKit.Words(world, content, name + " Caption", captionId, default, CaptionFont, UiKit.Muted, TextAlign.Left, FieldSize.X);
        var go = world.Create(name, content);
        var field = go.AddComponent<InputField>();
        field.size = FieldSize;
        field.fontSize = FieldFont;
        return field;
    }
}
