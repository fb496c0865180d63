/*
 * Tests the loading of mine and trap content from two JSON files and the building of map templates
 * from it. One group loads the shipped files and checks relations between their values, then what
 * MapTemplates.Equip makes of them. The other group provokes errors: a rejection test parses a
 * shipped file, applies one named change from Breakages, and has Install write the result beside
 * an intact copy of the other file. MapContent.Load must then throw a ContentException whose File,
 * Entry, Field and Problem match the theory row. Entry indexes and names in the rows refer to the
 * shipped files, so reordering or renaming entries there means updating the changes and rows
 * together.
 */
using System.Text.Json.Nodes;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, theory rows included, and disposes it
/// afterwards. Instance fields are therefore private to one row, while the static table of changes
/// is shared by them.
/// </summary>
public sealed class MapContentTests : IDisposable
{
    /// <summary>
    /// Reads the real shipped files, so editing game data can break this test without a code
    /// change. The figures are balance rules that the data must keep.
    /// </summary>
    [Fact]
    public void The_shipped_content_loads_and_deeper_ground_pays_more()
    {
        // Called without paths, Load takes its default files. It also validates them, so a rule
        // broken in the shipped data surfaces here as an exception before the first assertion.
        var content = MapContent.Load();

        Assert.True(content.Mines.Count >= 8);
        // At least one mine kind must pay nothing; an Amount of 0 is valid, and only negative or
        // fractional amounts are rejected further down.
        Assert.Contains(content.Mines, m => m.Amount == 0);
        // Order matters, not just presence: the lines below, like the template test, pick traps by
        // position. Only the first four are compared, so the file may list further traps after
        // them.
        Assert.Equal(MapContent.TrapOrder, content.Traps.Take(4).Select(t => t.Type));
        Assert.True(content.Traps[2].Lava);
        Assert.Equal(3f, content.Traps[1].FuseTime);

        // The richest ore within reach never gets poorer on the way down, and the bottom pays far more than the top.
        float Best(float d) => content.Mines.Where(m => m.MinMeter <= d && d <= m.MaxMeter).Max(m => 10f * m.Amount);
        // Amounts cannot be negative, so starting from 0 lets the first depth pass whatever it
        // pays.
        float last = 0f;
        // Samples the depths in steps of 50 m. Bands include both ends, so where one stops at the
        // depth another starts, both count. Max throws on an empty sequence, so a sampled depth
        // without a mine kind would end the test with an exception rather than a failed assertion.
        for (float d = 0f; d <= MapContent.DeepestMeter; d += 50f)
        {
            // Equal values pass, because one ore may stay the best over many steps; only a drop
            // fails. The message gives the depth at which it happened.
            Assert.True(Best(d) >= last, $"the best ore at {d} m pays less than above it");
            last = Best(d);
        }
        // Compares the two ends only. If the best ore at 0 m had an Amount of 1, Best would give
        // 10 there and the deepest ore would need at least 200, an Amount of 20.
        Assert.True(Best(MapContent.DeepestMeter) >= 20f * Best(0f));
    }

    /// <summary>
    /// Builds the templates in a bare world, without starting a scene, and then inspects the
    /// objects that Equip attached to the map component and the holder.
    /// </summary>
    [Fact]
    public void The_templates_built_from_the_content_are_hidden_and_complete()
    {
        var content = MapContent.Load();
        var world = new TestGame().World;
        // The holder, the map and the templates are all created between BeginBuild and EndBuild,
        // and the assertions wait until the build has ended.
        world.BeginBuild();
        var holder = world.Create("templates");
        // The holder is switched off before Equip receives its transform, so the templates are
        // handed a parent that is already inactive.
        holder.SetActive(false);
        var map = world.Create("map").AddComponent<Resourcegenerte>();
        MapTemplates.Equip(world, map, holder.transform, content);
        world.EndBuild();

        Assert.Equal(content.Mines.Count, map.n.Length);
        Assert.Equal(content.Traps.Count, map.t.Length);
        // Looks at the object's own flag, so an inactive holder alone is not enough to pass: each
        // trap template must itself be switched off.
        Assert.All(map.t, t => Assert.False(t.gameObject.activeSelf));
        // A template must not come with a player already set.
        Assert.All(map.t, t => Assert.Null(t.player));
        Assert.True(map.t[2].lava);
        // The search has to include inactive objects, since the template it starts from is
        // switched off; otherwise it could come back empty and the lines below would fail on null.
        var fuse = map.t[1].GetComponentInChildren<explodedetect>(includeInactive: true)!;
        Assert.Same(map.t[1], fuse.t);
        // The fuse must reach further out than the trap body. The loader demands the same of the
        // radii in the file, and this confirms that the built colliders keep that relation.
        Assert.True(fuse.GetComponent<SphereCollider>()!.radius > map.t[1].GetComponent<SphereCollider>()!.radius);
        // The fuse's effect object starts hidden in the template.
        Assert.False(fuse.eff!.activeSelf);

        // Segments join end to end: the chunks cover exactly one segment length and the width the contents use.
        var chunks = map.Plane!.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(MapTemplates.ChunkCount, chunks.Count);
        // Adds a chunk's local position to its mesh bounds to find its edges along Z. Rotation and
        // scale are not taken into account, so the sum is right for chunks that have neither.
        float minZ = chunks.Min(c => c.transform.localPosition.Z + c.mesh!.bounds.Min.Z);
        float maxZ = chunks.Max(c => c.transform.localPosition.Z + c.mesh!.bounds.Max.Z);
        // The segment must be centred on its origin, reaching half a length each way, so that
        // copies placed one SegmentLength apart meet at their edges. The comparison is to three
        // decimals, which absorbs float rounding.
        Assert.Equal(-MapTemplates.SegmentLength / 2f, minZ, 3);
        Assert.Equal(MapTemplates.SegmentLength / 2f, maxZ, 3);
        Assert.All(chunks, c =>
        {
            // Width is measured from the mesh's own centre line: it must extend at least 9 units
            // towards positive X.
            Assert.True(c.mesh!.bounds.Max.X >= 9f);
            Assert.Equal(Tags.DeformableMesh, c.gameObject.tag);
            Assert.Equal(Layers.GroundIndex, c.gameObject.layer);
            // Requires the very same material object as the map's, not merely an equal one.
            Assert.Same(map.meshmate, c.material);
            Assert.NotNull(c.GetComponent<MeshCollider>());
            // The deformer must be present on each chunk and have its collision detection switched
            // on.
            Assert.True(c.GetComponent<MeshDeformer>()!.collisionDetection);
        });
    }

    /// <summary>
    /// Each change edits a freshly parsed document in place, and its key must match a theory row
    /// exactly. A JsonNode can have only one parent, so values borrowed from another entry are
    /// copied by GetValue or DeepClone; assigning the attached node itself would throw. The value
    /// 1e39 is valid JSON but exceeds the float range of about 3.4e38, hence "infinite". The shape
    /// "2" is tried because .NET enum parsing accepts digits as text.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonNode>> Breakages = new()
    {
        ["mine val 0"] = j => j["mines"]![1]!["val"] = 0,
        ["mine band below 0"] = j => j["mines"]![1]!["minmeter"] = -5,
        ["mine band beyond 10000"] = j => j["mines"]![1]!["maxmeter"] = 12000,
        ["mine band upside down"] = j => { j["mines"]![3]!["minmeter"] = 3000; j["mines"]![3]!["maxmeter"] = 900; },
        ["mine hp 0"] = j => j["mines"]![2]!["hp"] = 0,
        ["mine hp as text"] = j => j["mines"]![4]!["hp"] = "lots",
        ["mine hp infinite"] = j => j["mines"]![4]!["hp"] = JsonNode.Parse("1e39"),
        ["mine amount negative"] = j => j["mines"]![2]!["amount"] = -1,
        ["mine amount a fraction"] = j => j["mines"]![2]!["amount"] = 1.5,
        ["mine without name"] = j => j["mines"]![0]!.AsObject().Remove("name"),
        ["mine named by a number"] = j => j["mines"]![0]!["name"] = 3,
        ["mine is a number"] = j => j["mines"]![3] = 7,
        ["mine without look"] = j => j["mines"]![5]!.AsObject().Remove("look"),
        ["mine unknown shape"] = j => j["mines"]![1]!["look"]!["shape"] = "Blob",
        ["mine shape by number"] = j => j["mines"]![1]!["look"]!["shape"] = "2",
        ["mine bad colour"] = j => j["mines"]![1]!["look"]!["color"] = "#12",
        ["mine colour not hex"] = j => j["mines"]![1]!["look"]!["color"] = "#12345g",
        ["mine size of two"] = j => j["mines"]![1]!["look"]!["size"] = new JsonArray(1, 1),
        ["mine size holds text"] = j => j["mines"]![1]!["look"]!["size"] = new JsonArray(1, "x", 1),
        ["ores share an icon"] = j => j["mines"]![2]!["look"]!["icon"] = j["mines"]![1]!["look"]!["icon"]!.GetValue<string>(),
        ["neighbour ores share an outline"] = j =>
        {
            // Shape and turn are copied together because the outline seen from above depends on
            // both: the expected message speaks of a cylinder that reads as a bar.
            j["mines"]![2]!["look"]!["shape"] = j["mines"]![1]!["look"]!["shape"]!.GetValue<string>();
            // The turn is an array, so it needs a deep clone where a plain string value suffices
            // for the shape.
            j["mines"]![2]!["look"]!["turn"] = j["mines"]![1]!["look"]!["turn"]!.DeepClone();
        },
        ["neighbour ores share a badge"] = j => j["mines"]![2]!["look"]!["marker"]!["badge"] = j["mines"]![1]!["look"]!["marker"]!["badge"]!.GetValue<string>(),
        ["neighbour ores alike in brightness"] = j => j["mines"]![2]!["look"]!["color"] = j["mines"]![1]!["look"]!["color"]!.GetValue<string>(),
        ["ore without badge"] = j => j["mines"]![1]!["look"]!.AsObject().Remove("marker"),
        ["ore without label"] = j => j["mines"]![3]!["look"]!.AsObject().Remove("label"),
        ["unknown badge"] = j => j["mines"]![1]!["look"]!["marker"]!["badge"] = "Blob",
        ["badge size 0"] = j => j["mines"]![1]!["look"]!["marker"]!["size"] = 0,
        ["turn of two"] = j => j["mines"]![1]!["look"]!["turn"] = new JsonArray(0, 90),
        ["glow above 1"] = j => j["mines"]![8]!["look"]!["glow"] = 1.5,
        ["break label without the ore"] = j => j["breakLabel"] = "+{0} coins",
        ["break label with a stray brace"] = j => j["breakLabel"] = "+{0 {1}",
        ["break label as a number"] = j => j["breakLabel"] = 25,
        ["names twice"] = j => j["mines"]![2]!["name"] = j["mines"]![1]!["name"]!.GetValue<string>(),
        ["depths left bare"] = j => { foreach (var m in j["mines"]!.AsArray()) if (m!["maxmeter"]!.GetValue<float>() > 9000) m["maxmeter"] = 9000; },
        ["no mines"] = j => j["mines"] = new JsonArray(),
        ["mines not a list"] = j => j["mines"] = "none",
        ["traps out of order"] = j => { var a = j["traps"]!.AsArray(); var first = a[0]!; a.RemoveAt(0); a.Insert(1, first); },
        ["three traps"] = j => j["traps"]!.AsArray().RemoveAt(3),
        ["lava not set"] = j => j["traps"]![2]!["lava"] = false,
        ["lava as text"] = j => j["traps"]![2]!["lava"] = "yes",
        ["fuse missing"] = j => j["traps"]![1]!.AsObject().Remove("fuse"),
        ["fuse narrower than trap"] = j => j["traps"]![1]!["fuse"]!["radius"] = 0.5,
        ["fuse time 0"] = j => j["traps"]![1]!["fuse"]!["time"] = 0,
        ["unknown trap type"] = j => j["traps"]![0]!["traptype"] = "quicksand",
        ["trap radius 0"] = j => j["traps"]![3]!["radius"] = 0,
        ["pulse rate 0"] = j => j["traps"]![0]!["look"]!["pulse"]!["rate"] = 0,
        ["pulse swing beyond half"] = j => j["traps"]![0]!["look"]!["pulse"]!["scale"] = 0.8,
        ["halo thickness 0"] = j => j["traps"]![2]!["look"]!["halo"]!["thickness"] = 0,
        ["halo edge not a colour"] = j => j["traps"]![0]!["look"]!["halo"]!["edge"] = "green",
        ["ripple inside its halo"] = j => j["traps"]![1]!["fuse"]!["warning"]!["halo"]!["rippleTo"] = 1,
        ["ripple without a rate"] = j => j["traps"]![1]!["fuse"]!["warning"]!["halo"]!.AsObject().Remove("pulseRate"),
        ["warning badge offset holds text"] = j => j["traps"]![1]!["fuse"]!["warning"]!["marker"]!["offset"] = new JsonArray(0, "up"),
        ["fuse without a warning"] = j => j["traps"]![1]!["fuse"]!.AsObject().Remove("warning"),
        ["trap without badge"] = j => j["traps"]![3]!["look"]!.AsObject().Remove("marker"),
        ["traps share a badge"] = j => j["traps"]![2]!["look"]!["marker"]!["badge"] = j["traps"]![0]!["look"]!["marker"]!["badge"]!.GetValue<string>(),
    };

    /// <summary>
    /// A uniquely named folder for each test case, so rows cannot overwrite one another's files.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drillborne-content-");

    /// <summary>
    /// Runs after each case, passed or failed. The delete must be recursive, because a folder still
    /// holding the two JSON files would otherwise refuse to go.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>The shipped content copied into the temporary folder, with one of the two files replaced.</summary>
    private (string Mines, string Traps) Install(string file, string text)
    {
        // The names in this tuple let the callers pick the path they expect in the error.
        var paths = (Mines: Path.Combine(_folder.FullName, "mines.json"), Traps: Path.Combine(_folder.FullName, "traps.json"));
        // Both files are copied first, so the one not under test stays valid and the error can
        // only stem from the replaced one.
        File.Copy(MapContent.DefaultMinesPath, paths.Mines, overwrite: true);
        File.Copy(MapContent.DefaultTrapsPath, paths.Traps, overwrite: true);
        // Overwrites the copy just made. Any file argument other than "mines" selects the traps
        // file.
        File.WriteAllText(file == "mines" ? paths.Mines : paths.Traps, text);
        return paths;
    }

    /// <summary>
    /// Columns: file to break, key into Breakages, expected entry, expected field path, and a part
    /// of the problem text. The entry carries the name found after the change: "names twice"
    /// expects mines[2] "Copper Ore", though that entry ships as "Coal Seam", and a mine without a
    /// usable name is just mines[0]. A null field means the entry itself is wrong. Nested fields
    /// are joined by dots, with an index for list items, as in look.size[1].
    /// </summary>
    [Theory]
    [InlineData("mines", "mine val 0", "mines[1] \"Copper Ore\"", "val", "is 0; needs a number above 0")]
    [InlineData("mines", "mine band below 0", "mines[1] \"Copper Ore\"", "minmeter", "is -5; needs a number from 0 to 10000")]
    [InlineData("mines", "mine band beyond 10000", "mines[1] \"Copper Ore\"", "maxmeter", "is 12000; needs a number from 0 to 10000")]
    [InlineData("mines", "mine band upside down", "mines[3] \"Iron Ore\"", "minmeter", "3000 is above maxmeter 900")]
    [InlineData("mines", "mine hp 0", "mines[2] \"Coal Seam\"", "hp", "is 0; needs a number above 0")]
    [InlineData("mines", "mine hp as text", "mines[4] \"Silver Vein\"", "hp", "is the text \"lots\"; needs a number above 0")]
    [InlineData("mines", "mine hp infinite", "mines[4] \"Silver Vein\"", "hp", "is 1e39; needs a number above 0")]
    [InlineData("mines", "mine amount negative", "mines[2] \"Coal Seam\"", "amount", "is -1; needs a whole number of at least 0")]
    [InlineData("mines", "mine amount a fraction", "mines[2] \"Coal Seam\"", "amount", "is the number 1.5; needs a whole number")]
    [InlineData("mines", "mine without name", "mines[0]", "name", "is missing; needs a text")]
    [InlineData("mines", "mine named by a number", "mines[0]", "name", "is the number 3; needs a text")]
    [InlineData("mines", "mine is a number", "mines[3]", null, "is the number 7; needs an object")]
    [InlineData("mines", "mine without look", "mines[5] \"Gold Nugget\"", "look", "is missing; needs an object")]
    [InlineData("mines", "mine unknown shape", "mines[1] \"Copper Ore\"", "look.shape", "is \"Blob\"; needs one of Cube, Sphere")]
    [InlineData("mines", "mine shape by number", "mines[1] \"Copper Ore\"", "look.shape", "is \"2\"; needs one of")]
    [InlineData("mines", "mine bad colour", "mines[1] \"Copper Ore\"", "look.color", "is \"#12\"; needs a colour #RRGGBB")]
    [InlineData("mines", "mine colour not hex", "mines[1] \"Copper Ore\"", "look.color", "is \"#12345g\"; needs a colour #RRGGBB")]
    [InlineData("mines", "mine size of two", "mines[1] \"Copper Ore\"", "look.size", "holds 2 entries; needs exactly 3 numbers")]
    [InlineData("mines", "mine size holds text", "mines[1] \"Copper Ore\"", "look.size[1]", "is the text \"x\"; needs a number above 0")]
    [InlineData("mines", "ores share an icon", "mines[2] \"Coal Seam\"", "look.icon", "is also the icon of the ore mines[1] \"Copper Ore\"")]
    [InlineData("mines", "neighbour ores share an outline", "mines[2] \"Coal Seam\"", "look.shape", "Cylinder reads as a bar from above, as the ore mines[1] \"Copper Ore\" does, and they share depths")]
    [InlineData("mines", "neighbour ores share a badge", "mines[2] \"Coal Seam\"", "look.marker.badge", "Circle is also the badge of the ore mines[1] \"Copper Ore\", and they share depths")]
    [InlineData("mines", "neighbour ores alike in brightness", "mines[2] \"Coal Seam\"", "look.color", "is 0 in brightness from the ore mines[1] \"Copper Ore\", and they share depths; ores that share depths need at least 0.15")]
    [InlineData("mines", "ore without badge", "mines[1] \"Copper Ore\"", "look.marker", "is missing; an ore needs a badge")]
    [InlineData("mines", "ore without label", "mines[3] \"Iron Ore\"", "look.label", "is missing; an ore needs the name its break label shows")]
    [InlineData("mines", "unknown badge", "mines[1] \"Copper Ore\"", "look.marker.badge", "is \"Blob\"; needs one of Circle, Square, Diamond, Hexagon, Triangle, Star")]
    [InlineData("mines", "badge size 0", "mines[1] \"Copper Ore\"", "look.marker.size", "is 0; needs a number from 0 to 200")]
    [InlineData("mines", "turn of two", "mines[1] \"Copper Ore\"", "look.turn", "holds 2 entries; needs exactly 3 numbers")]
    [InlineData("mines", "glow above 1", "mines[8] \"Diamond Geode\"", "look.glow", "is 1.5; needs a number from 0 to 1")]
    [InlineData("mines", "break label without the ore", "top level", "breakLabel", "\"+{0} coins\" must show both the coins {0} and the ore's label {1}")]
    [InlineData("mines", "break label with a stray brace", "top level", "breakLabel", "\"+{0 {1}\" is not a usable format")]
    [InlineData("mines", "break label as a number", "top level", "breakLabel", "is the number 25; needs a text")]
    [InlineData("mines", "names twice", "mines[2] \"Copper Ore\"", "name", "is used twice (also by mines[1])")]
    [InlineData("mines", "depths left bare", "top level", "mines", "no mine kind covers the depths from 9000 to 10000")]
    [InlineData("mines", "no mines", "top level", "mines", "holds no mine kind")]
    [InlineData("mines", "mines not a list", "top level", "mines", "is the text \"none\"; needs a list")]
    [InlineData("traps", "traps out of order", "traps[0] \"Gas Pocket\"", "traptype", "must be of type fuel, found explodegas")]
    [InlineData("traps", "three traps", "top level", "traps", "holds 3 trap templates; needs at least 4")]
    [InlineData("traps", "lava not set", "traps[2] \"Lava Pool\"", "lava", "is false; a lava trap needs lava set")]
    [InlineData("traps", "lava as text", "traps[2] \"Lava Pool\"", "lava", "is the text \"yes\"; needs true or false")]
    [InlineData("traps", "fuse missing", "traps[1] \"Gas Pocket\"", "fuse", "is missing; an explodegas trap needs a fuse")]
    [InlineData("traps", "fuse narrower than trap", "traps[1] \"Gas Pocket\"", "fuse.radius", "0.5 must be wider than the trap radius 0.9")]
    [InlineData("traps", "fuse time 0", "traps[1] \"Gas Pocket\"", "fuse.time", "is 0; needs a number above 0")]
    [InlineData("traps", "unknown trap type", "traps[0] \"Fuel Cache\"", "traptype", "is \"quicksand\"; needs one of")]
    [InlineData("traps", "trap radius 0", "traps[3] \"Gas Cloud\"", "radius", "is 0; needs a number above 0")]
    [InlineData("traps", "pulse rate 0", "traps[0] \"Fuel Cache\"", "look.pulse.rate", "is 0; needs a number above 0")]
    [InlineData("traps", "pulse swing beyond half", "traps[0] \"Fuel Cache\"", "look.pulse.scale", "is 0.8; needs a number from 0 to 0.5")]
    [InlineData("traps", "halo thickness 0", "traps[2] \"Lava Pool\"", "look.halo.thickness", "is 0; needs a number above 0")]
    [InlineData("traps", "halo edge not a colour", "traps[0] \"Fuel Cache\"", "look.halo.edge", "is \"green\"; needs a colour #RRGGBB")]
    [InlineData("traps", "ripple inside its halo", "traps[1] \"Gas Pocket\"", "fuse.warning.halo.rippleTo", "1 must be wider than the radius 1.6")]
    [InlineData("traps", "ripple without a rate", "traps[1] \"Gas Pocket\"", "fuse.warning.halo.pulseRate", "is missing or 0; a ripple needs a rate")]
    [InlineData("traps", "warning badge offset holds text", "traps[1] \"Gas Pocket\"", "fuse.warning.marker.offset[1]", "is the text \"up\"; needs a finite number")]
    [InlineData("traps", "fuse without a warning", "traps[1] \"Gas Pocket\"", "fuse.warning", "is missing; a lit fuse needs a look that warns the player")]
    [InlineData("traps", "trap without badge", "traps[3] \"Gas Cloud\"", "look.marker", "is missing; a trap needs a badge")]
    [InlineData("traps", "traps share a badge", "traps[2] \"Lava Pool\"", "look.marker.badge", "Circle is also the badge of the trap traps[0] \"Fuel Cache\"; trap kinds need badges of their own")]
    public void A_broken_file_is_rejected_with_a_message_naming_the_file_entry_and_field(string file, string breakage, string entry, string? field, string problem)
    {
        // Parsed anew for each row, so one row's change never reaches the next.
        var shipped = JsonNode.Parse(File.ReadAllText(file == "mines" ? MapContent.DefaultMinesPath : MapContent.DefaultTrapsPath))!;
        Breakages[breakage](shipped);
        var (mines, traps) = Install(file, shipped.ToJsonString());
        var path = file == "mines" ? mines : traps;

        // Throws accepts exactly this exception type; a stray parsing or null reference exception
        // fails the test.
        var error = Assert.Throws<ContentException>(() => MapContent.Load(mines, traps));

        // File, entry and field must match in full, while the problem below is matched only in
        // part, since some rows leave out the tail of a long list of allowed values.
        Assert.Equal((path, entry, field), (error.File, error.Entry, error.Field));
        Assert.Contains(problem, error.Problem);
        // Pins the layout of the message: path, colon, entry, then the field if there is one, and
        // the problem last. For "fuse time 0" that is the traps path, traps[1] "Gas Pocket", field
        // "fuse.time", and the problem text at the end.
        Assert.StartsWith($"{path}: {entry}", error.Message);
        if (field is not null) Assert.Contains($"field \"{field}\"", error.Message);
        Assert.EndsWith(error.Problem, error.Message);
    }

    [Theory]
    [InlineData("mines", "{ \"mines\": [ ", null, "not valid JSON at line 1, byte 14")]
    [InlineData("traps", "{\n  \"traps\": [\n    { \"name\": \"Fuel Cache\" \"traptype\": \"fuel\" }\n  ]\n}", null, "not valid JSON at line 3, byte 28")]
    [InlineData("mines", "", null, "not valid JSON at line 1, byte 1")]
    [InlineData("mines", "[]", "top level", "is a list; needs an object")]
    [InlineData("traps", "\"traps\"", "top level", "is the text \"traps\"; needs an object")]
    [InlineData("traps", "{}", "top level", "is missing; needs a list")]
    public void A_file_that_is_not_the_expected_json_is_rejected(string file, string text, string? entry, string problem)
    {
        // The text is written as given, not through JsonNode, because several rows could not be
        // parsed at all.
        var (mines, traps) = Install(file, text);

        var error = Assert.Throws<ContentException>(() => MapContent.Load(mines, traps));

        Assert.Equal(file == "mines" ? mines : traps, error.File);
        Assert.Equal(entry, error.Entry);
        Assert.Contains(problem, error.Problem);
        // The path and colon lead the message even when there is no entry to follow them.
        Assert.StartsWith(error.File + ": ", error.Message);
    }

    [Fact]
    public void A_missing_file_names_its_path()
    {
        // Only the mines path is given, leaving the traps at their default. The failed read must
        // arrive as a ContentException, not as the file system's own exception type.
        var error = Assert.Throws<ContentException>(() => MapContent.Load("/nowhere/mines.json"));
        Assert.Equal("/nowhere/mines.json", error.File);
        Assert.Contains("cannot read the mine kinds", error.Problem);
        Assert.StartsWith("/nowhere/mines.json: ", error.Message);
    }
}
