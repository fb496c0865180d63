using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>
/// Small helpers the scene builders use to lay out widgets on the logical portrait screen
/// (720 × 1280 units, origin bottom-left). Positions are widget centres.
/// </summary>
public static class UiKit
{
    public static readonly Colour Accent = Colour.FromHex("#f2a03d");
    public static readonly Colour AccentDark = Colour.FromHex("#b8641e");
    public static readonly Colour Ink = Colour.FromHex("#f4efe6");
    public static readonly Colour Gold = Colour.FromHex("#f2c94c");
    public static readonly Colour Muted = Colour.FromHex("#a9a39a");
    public static readonly Colour PanelColour = new(0.07f, 0.07f, 0.09f, 0.96f);

    public static GameObject Canvas(World world, string name = "Canvas") => world.Create(name);

    public static Text Label(World world, Transform parent, string name, string text, Vector2 centre, float fontSize = 30f,
        Colour? colour = null, TextAlign align = TextAlign.Center, float width = 640f, bool bold = false)
    {
        var go = world.Create(name, parent);
        go.transform.position = new Vector3(centre, 0);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = colour ?? Ink;
        t.alignment = align;
        t.size = new Vector2(width, fontSize * 1.5f);
        t.bold = bold;
        return t;
    }

    /// <summary>A label whose text comes from the language table (bound to <paramref name="textId"/>).</summary>
    public static Text Words(World world, Transform parent, string name, string textId, Vector2 centre, float fontSize = 30f,
        Colour? colour = null, TextAlign align = TextAlign.Center, float width = 640f, bool bold = false)
    {
        var label = Label(world, parent, name, "", centre, fontSize, colour, align, width, bold);
        LangLabels.Attach(world, label, textId);
        return label;
    }

    /// <summary>A button whose caption comes from the language table (bound to <paramref name="textId"/>).</summary>
    public static Button WordsButton(World world, Transform parent, string name, string textId, Vector2 centre, Component target, string method,
        object? argument = null, Vector2? size = null, Colour? colour = null, float fontSize = 30f)
    {
        var b = Button(world, parent, name, "", centre, target, method, argument, size, colour);
        b.fontSize = fontSize;
        LangLabels.Caption(world, b, textId);
        return b;
    }

    /// <summary>A column that places its children from the top down, centred, inside its own rectangle.</summary>
    public static VerticalStack Column(World world, Transform parent, string name, Vector2 centre, Vector2 size, float spacing, float padding = 0f)
    {
        var go = world.Create(name, parent);
        go.transform.position = new Vector3(centre, 0);
        var stack = go.AddComponent<VerticalStack>();
        stack.size = size;
        stack.spacing = spacing;
        stack.padding = Padding.All(padding);
        stack.contentAlignment = Align.Centre;
        stack.childAlignment = Align.Centre;
        return stack;
    }

    /// <summary>A row of children left to right, as wide as they are, centred on its place.</summary>
    public static HorizontalStack Row(World world, Transform parent, string name, Vector2 size, float spacing)
    {
        var go = world.Create(name, parent);
        var stack = go.AddComponent<HorizontalStack>();
        stack.size = size;
        stack.spacing = spacing;
        stack.contentAlignment = Align.Centre;
        stack.childAlignment = Align.Centre;
        return stack;
    }

    /// <summary>
    /// A centred panel that opens with a short grow when first shown and takes the presses it covers, with a
    /// column inside it that lays out what the caller adds to it from the top down.
    /// </summary>
    public static (GameObject Panel, Transform Content) Popup(World world, string name, Vector2 centre, Vector2 size, float spacing, float padding = 24f)
    {
        var go = world.Create(name);
        go.transform.position = new Vector3(centre, 0);
        var panel = go.AddComponent<Panel>();
        panel.size = size;
        panel.color = PanelColour;
        go.AddComponent<Animator>().SetBool("open", true);
        var column = Column(world, go.transform, "Content", centre, size, spacing, padding);
        return (go, column.transform);
    }

    /// <summary>Gives a root group of widgets its place in the draw order (higher draws later, on top).</summary>
    public static T Layer<T>(T component, int order) where T : Component
    {
        var layer = component.gameObject.GetComponent<UiLayer>() ?? component.gameObject.AddComponent<UiLayer>();
        layer.order = order;
        return component;
    }

    public static GameObject Layer(GameObject go, int order)
    {
        var layer = go.GetComponent<UiLayer>() ?? go.AddComponent<UiLayer>();
        layer.order = order;
        return go;
    }

    public static Button Button(World world, Transform parent, string name, string caption, Vector2 centre, Component target, string method,
        object? argument = null, Vector2? size = null, Colour? colour = null)
    {
        var go = world.Create(name, parent);
        go.transform.position = new Vector3(centre, 0);
        var b = go.AddComponent<Button>();
        b.caption = caption;
        b.size = size ?? new Vector2(320, 88);
        b.color = colour ?? Accent;
        b.Bind(target, method, argument);
        return b;
    }

    public static Panel Panel(World world, Transform parent, string name, Vector2 centre, Vector2 size, Colour? colour = null)
    {
        var go = world.Create(name, parent);
        go.transform.position = new Vector3(centre, 0);
        var p = go.AddComponent<Panel>();
        p.size = size;
        p.color = colour ?? PanelColour;
        return p;
    }

    public static Image Image(World world, Transform parent, string name, Vector2 centre, Vector2 size, Colour colour, string? sprite = null)
    {
        var go = world.Create(name, parent);
        go.transform.position = new Vector3(centre, 0);
        var i = go.AddComponent<Image>();
        i.size = size;
        i.color = colour;
        i.sprite = sprite;
        return i;
    }

    public static Slider Slider(World world, Transform parent, string name, Vector2 centre, Vector2 size, float min, float max, float value, Colour fill)
    {
        var go = world.Create(name, parent);
        go.transform.position = new Vector3(centre, 0);
        var s = go.AddComponent<Slider>();
        s.size = size;
        s.minValue = min;
        s.maxValue = max;
        s.value = value;
        s.fillColor = fill;
        return s;
    }

    /// <summary>A shape object in the 3D scene.</summary>
    public static Shape Shape(World world, Transform? parent, string name, ShapeKind kind, Vector3 localPosition, Vector3 size, Colour colour, Vector3? euler = null)
    {
        var go = world.Create(name, parent);
        go.transform.localPosition = localPosition;
        if (euler.HasValue) go.transform.localRotation = Rotations.Euler(euler.Value);
        var s = go.AddComponent<Shape>();
        s.kind = kind;
        s.size = size;
        s.color = colour;
        return s;
    }
    private static readonly Vector2 BalanceRowSize = new(660, 56);
    private static readonly Vector2 BalanceIconSize = new(38, 38);
    private const float BalanceFont = 34f;
    private const float BalanceWidth = 150f;

    /// <summary>The full-screen menus' balance row: the coin icon and count, then the gem icon and count.</summary>
    public static (Text Coins, Text Gems) Balances(World world, Transform parent)
    {
        var balances = Row(world, parent, "Balances", BalanceRowSize, 10f);
        Image(world, balances.transform, "Coin Icon", default, BalanceIconSize, LabPanel.CoinColour, LabPanel.CoinIcon);
        var coins = Label(world, balances.transform, "Coins", "0", default, BalanceFont, Gold, TextAlign.Left, BalanceWidth, bold: true);
        Image(world, balances.transform, "Gem Icon", default, BalanceIconSize, LabPanel.GemColour, LabPanel.GemIcon);
        var gems = Label(world, balances.transform, "Gems", "0", default, BalanceFont, LabPanel.GemColour, TextAlign.Left, BalanceWidth, bold: true);
        return (coins, gems);
    }
}
