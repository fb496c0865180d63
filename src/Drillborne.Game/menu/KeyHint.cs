using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A hint that names the player's keys: its text (holes {0} steer left, {1} steer right, {2} tap, {3} pause)
/// is filled with the bound keys, again whenever the bindings or the language change.
/// </summary>
public sealed class KeyHint : Behaviour
{
    public Text? label;
    public string textId = "";

    private string? _template;
    private readonly string[] _stored = new string[4];

    protected override void OnFrame()
    {
        if (label is null) return;
        // The text with its holes, as the language table holds it now (a language change swaps it).
        string template = LangFormat.Format(World, textId);
        bool changed = !ReferenceEquals(template, _template);
        for (int i = 0; i < _stored.Length; i++)
        {
            string raw = Store.GetString(KeyBindings.StoreKey(KeyBindings.Actions[i]));
            if (raw != _stored[i]) changed = true;
            _stored[i] = raw;
        }
        if (!changed) return;
        _template = template;
        var keys = KeyBindings.Read(Store);
        label.text = LangFormat.Format(World, textId, KeyBindings.Shown(keys[KeyBindings.SteerLeft]), KeyBindings.Shown(keys[KeyBindings.SteerRight]),
            KeyBindings.Shown(keys[KeyBindings.Tap]), KeyBindings.Shown(keys[KeyBindings.Pause]));
    }
}
