namespace Drillborne.Engine;

/// <summary>
/// The draw order of a group of widgets, as data. Every root object is a group; an object under a root that
/// carries a layer is lifted out into a group of its own. Groups draw (and take presses) from the lowest
/// <see cref="order"/> to the highest; groups of equal order keep hierarchy order (roots in creation order, a
/// lifted group right after the root it lies under). Within a group, widgets keep hierarchy order.
/// Objects without a layer have order 0, so a scene that sets none draws in hierarchy order.
///
/// A scene gives its screens orders such as HUD 0, popups from its <see cref="PanelStack"/> (which sets the
/// order of the panels on it), countdown, fades, overlays above them.
/// </summary>
public sealed class UiLayer : Component
{
    public int order;

    /// <summary>Set by a panel stack while the object is one of its panels; it wins over <see cref="order"/>.</summary>
    internal int? stackOrder;

    /// <summary>The order the group draws at now.</summary>
    public int effectiveOrder => stackOrder ?? order;

    // A copy of a panel is not on the stack its template is on.
    protected internal override void OnCopied(Component source) => stackOrder = null;
}
