using System.Numerics;
using Drillborne.Desktop.Rendering;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;
using Raylib_cs;
using RenderTexture = Drillborne.Engine.RenderTexture;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>
/// The window's blits against the headless ones: a copy and a stamp through the GLSL brush on 1024-texel
/// float textures leave the texels the CPU computes, the right way up.
/// </summary>
[Collection(OwnWindow.Name)]
public sealed class BlitInWindowTests
{
    [WindowFact]
    public void A_stamp_in_the_window_paints_what_the_cpu_paints()
    {
        HiddenWindow.Open(320, 240, "blit check");
        try
        {
            var log = new CaptureLog();
            using var gpu = new RaylibGraphicsDevice(log);
            var onGpu = new Graphics(gpu);
            var onCpu = new Graphics(new CpuGraphicsDevice(log));
            var material = new Drillborne.Engine.Material("stamp", BrushStampShader.Name);
            var maps = new[] { (onGpu, new RenderTexture(1024, 1024)), (onCpu, new RenderTexture(1024, 1024)) };
            foreach (var (graphics, map) in maps)
            {
                // Two dabs, one low left and one high right, the second twice over.
                Drillborne.Game.WheelTracks.Stamp(graphics, map, material, new Vector2(0.2f, 0.25f), 0.02f, 0.3f);
                Drillborne.Game.WheelTracks.Stamp(graphics, map, material, new Vector2(0.7f, 0.8f), 0.02f, 0.3f);
                Drillborne.Game.WheelTracks.Stamp(graphics, map, material, new Vector2(0.7f, 0.8f), 0.02f, 0.3f);
            }
            Assert.DoesNotContain(log.Lines, l => l.Error);

            (int X, int Y)[] probes = [(205, 256), (210, 260), (716, 819), (720, 825), (725, 830), (512, 512), (205, 819), (716, 256)];
            foreach (var (x, y) in probes)
            {
                var g = maps[0].Item2.ReadTexel(onGpu, x, y);
                var c = maps[1].Item2.ReadTexel(onCpu, x, y);
                Assert.True(Vector4.Distance(g, c) < 0.02f, $"texel ({x}, {y}): window {g}, CPU {c}");
            }
            Assert.Equal(0.6f, maps[0].Item2.ReadTexel(onGpu, 717, 819).X, 1);

            // A copy taken aside keeps what the map held when the map is then stamped through it and again
            // in place; a copy of that copy, stretched, follows it.
            var results = new List<Vector4[]>();
            foreach (var graphics in new[] { onGpu, onCpu })
            {
                var map = new RenderTexture(256, 256);
                var aside = new RenderTexture(256, 256);
                var small = new RenderTexture(64, 64);
                material.SetVector("_Coordinate", new Vector4(0.3f, 0.3f, 0, 0));
                material.SetFloat("_Size", 0.1f);
                material.SetFloat("_Strength", 0.5f);
                graphics.Blit(map, map, material);
                graphics.Blit(map, aside);
                graphics.Blit(aside, map, material);
                material.SetVector("_Coordinate", new Vector4(0.7f, 0.6f, 0, 0));
                graphics.Blit(map, map, material);
                graphics.Blit(aside, small);
                results.Add([.. new[] { (map, 77, 77), (map, 179, 154), (aside, 77, 77), (aside, 179, 154), (aside, 20, 200), (small, 19, 19), (small, 45, 38) }
                    .Select(p => p.Item1.ReadTexel(graphics, p.Item2, p.Item3))]);
            }
            for (int i = 0; i < results[0].Length; i++)
                Assert.True(Vector4.Distance(results[0][i], results[1][i]) < 0.03f, $"probe {i}: window {results[0][i]}, CPU {results[1][i]}");
            Assert.Equal(0.5f, results[1][2].X, 1);
            Assert.Equal(0f, results[1][3].X, 1);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
