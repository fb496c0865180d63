using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>A control target that shows one panel in place of another (a dialog's question in place of its choices, and back).</summary>
public sealed class PanelSwitch : Behaviour
{
    public GameObject? show;
    public GameObject? hide;

    public void Switch()
    {
        hide?.SetActive(false);
        show?.SetActive(true);
    }
}
