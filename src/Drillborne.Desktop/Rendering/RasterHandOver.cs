using System.Runtime.InteropServices;
using Drillborne.Engine;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the rasteriser: a GL flush, after which the software renderer fills
/// it on its threads while this one goes on (nothing waits). raylib's rlgl has no flush of its own; the
/// context's library is loaded already, by the window. Where it goes by another name the hand-over is only
/// skipped (the picture is the same without it).
/// </summary>
internal sealed class RasterHandOver(ILog log)
{
    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    private bool _missing;

    public void Now()
    {
        if (_missing) return;
        try
        {
            GlFlush();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            log.Info("renderer: no GL flush found; drawings are handed to the GPU whole");
        }
    }
}
