using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The floor the game's window is measured against: a bare Raylib program that draws what the game's play
// frame draws, the same number of triangles in the same number of draw calls, into the same portrait
// play area of a 1280 × 720 window, with Raylib's own shader and nothing else. It prints the time from
// process start to its first drawn frame and, like the game's --bench-frames, the median and 99th
// percentile of its frame times.
//
//   bare-raylib [--frames N] [--warmup N] [--ground N] [--ground-columns N] [--ground-rows N] [--props N]
//               [--prop-rings N] [--prop-slices N] [--screenshot FILE]
//
// The defaults match the autopiloted play frame as counted over 1200 frames of `--bench-frames`: about
// four ground chunks of 51 × 26 vertices (2,500 triangles each) and about 38 draws of ore looks, outlines,
// halos and particles of some 70 triangles each: 12,736 triangles in 42 draw calls.

var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
int frames = Arg("--frames", 1200), warmup = Arg("--warmup", 60);
int groundCount = Arg("--ground", 4), columns = Arg("--ground-columns", 51), rows = Arg("--ground-rows", 26), props = Arg("--props", 38);
int propRings = Arg("--prop-rings", 6), propSlices = Arg("--prop-slices", 6);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "bare raylib");
Raylib.SetTargetFPS(0);

// The ground: flat grids of the game's chunk size (20 × 10 units), side by side along the view.
var ground = new Mesh[groundCount];
for (int i = 0; i < groundCount; i++) ground[i] = Raylib.GenMeshPlane(20f, 10f, columns - 1, rows - 1);
var prop = Raylib.GenMeshSphere(0.6f, propRings, propSlices);
var material = Raylib.LoadMaterialDefault();
long triangles = groundCount * (long)(columns - 1) * (rows - 1) * 2 + props * (long)prop.TriangleCount;

// The game's play area: a portrait 9:16 rectangle centred in the window, looked at from straight above.
const int playHeight = 720, playWidth = 405;
var camera = new Camera3D(new Vector3(0, 32, -7), new Vector3(0, 0, -7.001f), new Vector3(0, 0, -1), 40f, CameraProjection.Perspective);
var times = new List<double>(frames);
var clock = Stopwatch.StartNew();
long last = 0;
for (int frame = 0; frame < warmup + frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(13, 13, 20, 255));
    Raylib.BeginMode3D(camera);
    Rlgl.Viewport((1280 - playWidth) / 2, 0, playWidth, playHeight);
    Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(40.0 * Math.PI / 180.0, playWidth / (double)playHeight, 0.1, 1000.0));
    for (int i = 0; i < groundCount; i++)
        Raylib.DrawMesh(ground[i], material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, 10f - 10f * i)));
    for (int i = 0; i < props; i++)
        Raylib.DrawMesh(prop, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(-5f + (i % 5) * 2.5f, 0.6f, 4f - (i / 5) * 3f)));
    Raylib.EndMode3D();
    Rlgl.Viewport(0, 0, 1280, 720);
    if (frame == warmup + frames - 1 && Text("--screenshot") is { } shot) Raylib.ExportImage(Raylib.LoadImageFromScreen(), shot);
    Raylib.EndDrawing();

    if (frame == 0)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare: start to first frame {(DateTime.UtcNow - started).TotalMilliseconds:0} ms ({triangles} triangles in {groundCount + props} draw calls)"));
    long now = clock.ElapsedTicks;
    if (frame > warmup) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
    last = now;
}
Raylib.CloseWindow();

times.Sort();
if (times.Count > 0)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"bare: {times.Count} frames, median {times[times.Count / 2]:0.00} ms, p99 {times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))]:0.00} ms, average {1000.0 * times.Count / times.Sum():0.0} fps"));
return 0;

string? Text(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}
