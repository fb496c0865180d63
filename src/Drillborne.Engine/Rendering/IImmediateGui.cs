namespace Drillborne.Engine;

/// <summary>
/// A behaviour that draws over the screen in immediate mode: each drawn frame, after the scene and the
/// widgets, the renderer asks every enabled behaviour on a shown object that has this, in scene order, to
/// put its labels and textures on the <see cref="ImmediateGui"/> it is handed.
/// </summary>
public interface IImmediateGui
{
    void OnGui(ImmediateGui gui);
}
