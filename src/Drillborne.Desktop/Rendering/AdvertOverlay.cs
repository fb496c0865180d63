using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// The sponsored break that the simulated advertising service shows: a full-screen card for a made-up
/// product with a countdown and a Skip control that wakes up once skipping is allowed. Layout is in the
/// logical screen's units; the controller part (<see cref="HandleInput"/>) needs no window.
/// </summary>
public sealed class AdvertOverlay
{
    /// <summary>The Skip control's centre and size on the logical 720 × 1280 screen, scaled to the actual screen.</summary>
    public static (Vector2 Min, Vector2 Size) SkipRect(Screen screen)
    {
        var k = new Vector2(screen.width / 720f, screen.height / 1280f);
        var size = new Vector2(300, 84) * k;
        var centre = new Vector2(360, 150) * k;
        return (centre - size * 0.5f, size);
    }

    private bool _armed;

    /// <summary>
    /// Follows the pointer while the break shows: a press that goes down and comes up on the Skip control,
    /// while skipping is allowed, skips the break. True when the break was skipped.
    /// </summary>
    public bool HandleInput(InputState input, Screen screen, SimulatedAdvertising ads)
    {
        if (!ads.IsShowing) { _armed = false; return false; }
        var (min, size) = SkipRect(screen);
        var p = input.pointerPosition;
        bool over = p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;
        if (input.pointerDown) _armed = over && ads.CanSkip;
        if (input.pointerUp)
        {
            bool skip = _armed && over && ads.CanSkip;
            _armed = false;
            if (skip)
            {
                ads.Skip();
                return true;
            }
        }
        if (!input.pointerHeld && !input.pointerUp) _armed = false;
        return false;
    }

    private static readonly Colour Dim = new(0.02f, 0.03f, 0.05f, 0.9f);
    private static readonly Colour Card = Colour.FromHex("#14324a");
    private static readonly Colour CardEdge = Colour.FromHex("#2b6d8f");
    private static readonly Colour Sunburst = Colour.FromHex("#1b4461");
    private static readonly Colour Gold = Colour.FromHex("#f2c94c");
    private static readonly Colour GoldDark = Colour.FromHex("#b8861e");
    private static readonly Colour Label = Colour.FromHex("#c0392b");
    private static readonly Colour Oil = Colour.FromHex("#3d2410");
    private static readonly Colour Ink = Colour.FromHex("#f4efe6");
    private static readonly Colour Muted = Colour.FromHex("#9fb6c6");
    private static readonly Colour Tag = Colour.FromHex("#f2a03d");
    private static readonly Colour Disabled = Colour.FromHex("#46535e");

    public void Draw(Canvas2D canvas, Screen screen, SimulatedAdvertising ads, Vector2? pointer, double realTime)
    {
        float w = screen.width, h = screen.height;
        var k = new Vector2(w / 720f, h / 1280f);
        Vector2 P(float x, float y) => new Vector2(x, y) * k;
        float F(float size) => size * MathF.Min(k.X, k.Y);

        canvas.RoundedRect(Vector2.Zero, new Vector2(w, h), 0f, Dim);

        // The card, with a slowly turning sunburst behind the product.
        canvas.RoundedRect(P(40, 60), P(640, 1160), 0.05f, CardEdge);
        canvas.RoundedRect(P(44, 64), P(632, 1152), 0.05f, Card);
        var hub = P(360, 760);
        float turn = (float)(realTime * 12.0 % 360.0);
        for (int i = 0; i < 12; i++)
        {
            float a = turn + i * 30f;
            canvas.Wedge(hub, F(60), F(300), a, a + 13f, Sunburst);
        }

        // Header: what this is, plainly.
        canvas.RoundedRect(P(70, 1140), P(250, 52), 0.5f, Tag);
        canvas.Label("SPONSORED BREAK", false, true, F(22), TextAlign.Center, Colour.FromHex("#2a1a0a"), P(70, 1140), P(250, 52));
        canvas.Label("simulated advert", false, false, F(20), TextAlign.Right, Muted, P(330, 1140), P(240, 52));

        // Countdown ring in the corner.
        var clock = P(620, 1166);
        float fraction = ads.BreakSeconds <= 0 ? 0f : Math.Clamp(ads.Remaining / ads.BreakSeconds, 0f, 1f);
        canvas.Circle(clock, F(34), Colour.FromHex("#0d2233"));
        canvas.Ring(clock, F(28), F(34), -90f, -90f + 360f * fraction, Tag);
        canvas.Label(((int)MathF.Ceiling(ads.Remaining)).ToString(System.Globalization.CultureInfo.InvariantCulture), false, true, F(28),
            TextAlign.Center, Ink, clock - P(34, 34), P(68, 68));

        DrawCan(canvas, P, F, realTime);

        canvas.Label("Drillborne Premium Lubricant", false, true, F(40), TextAlign.Center, Ink, P(60, 430), P(600, 70));
        canvas.Label("Keeps your drill bit spinning since… well, yesterday.", false, false, F(25), TextAlign.Center, Muted, P(60, 380), P(600, 44));
        canvas.Label("<color=#f2c94c>★★★★★</color>  \"Smoothest descent of my life.\" — a mole", true, false, F(22), TextAlign.Center, Ink, P(60, 330), P(600, 40));
        canvas.Label("A pretend advert: no lubricant exists and nothing is sold.", false, false, F(19), TextAlign.Center, Muted with { A = 0.8f }, P(60, 282), P(600, 34));

        // Progress of the break and the Skip control.
        canvas.RoundedRect(P(110, 236), P(500, 12), 0.5f, Colour.FromHex("#0d2233"));
        canvas.RoundedRect(P(110, 236), P(500 * (1f - fraction), 12), 0.5f, Tag);

        var (min, size) = SkipRect(screen);
        bool can = ads.CanSkip;
        bool hover = can && pointer is { } p && p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;
        var fill = !can ? Disabled : hover ? Palette.Shade(Tag, 0.12f) : Tag;
        canvas.RoundedRect(min - new Vector2(0, 5), size, 0.35f, new Colour(0, 0, 0, 0.35f));
        canvas.RoundedRect(min, size, 0.35f, fill);
        int wait = (int)MathF.Ceiling(MathF.Max(0f, ads.SkipAfterSeconds - ads.Elapsed));
        string caption = can ? "Skip  ▶" : $"Skip in {Math.Max(1, wait)}";
        canvas.Label(caption, false, true, F(32), TextAlign.Center, can ? Colour.FromHex("#2a1a0a") : Colour.FromHex("#a9b4bd"), min, size);
    }

    /// <summary>The product: a gold oil can with a red label and a drop on it.</summary>
    private static void DrawCan(Canvas2D canvas, Func<float, float, Vector2> P, Func<float, float> F, double realTime)
    {
        float bob = MathF.Sin((float)realTime * 2.2f) * 8f;
        Vector2 Q(float x, float y) => P(x, y + bob);
        canvas.RoundedRect(P(250, 560), P(220, 26), 0.5f, new Colour(0, 0, 0, 0.35f));           // shadow
        canvas.RoundedRect(Q(260, 590), P(200, 330), 0.12f, GoldDark);                                // body edge
        canvas.RoundedRect(Q(266, 596), P(188, 318), 0.12f, Gold);                                  // body
        canvas.RoundedRect(Q(286, 606), P(26, 296), 0.5f, new Colour(1, 1, 1, 0.28f));              // shine
        canvas.RoundedRect(Q(266, 690), P(188, 130), 0f, Label);                                    // label band
        canvas.Label("PREMIUM", false, true, F(30), TextAlign.Center, Ink, Q(266, 770), P(188, 44));
        canvas.Label("LUBRICANT", false, false, F(20), TextAlign.Center, Ink with { A = 0.85f }, Q(266, 700), P(188, 34));
        canvas.Circle(Q(360, 748), F(16), Oil);                                                     // drop
        canvas.RoundedRect(Q(300, 914), P(120, 30), 0.3f, Colour.FromHex("#4a4d55"));               // shoulder
        canvas.RoundedRect(Q(345, 944), P(30, 70), 0.3f, Colour.FromHex("#6b7079"));                // spout
        canvas.RoundedRect(Q(338, 1004), P(44, 16), 0.4f, Label);                                   // cap
    }
}
