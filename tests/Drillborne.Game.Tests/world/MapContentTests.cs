using System.Text.Json.Nodes;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class MapContentTests
{
    [Fact]
    public void The_shipped_content_loads_and_deeper_ground_pays_more()
    {
        var content = MapContent.Load();

        Assert.True(content.Mines.Count >= 8);
        Assert.Contains(content.Mines, m => m.Amount == 0);
        Assert.Equal(MapContent.TrapOrder, content.Traps.Take(4).Select(t => t.Type));
        Assert.True(content.Traps[2].Lava);
        Assert.Equal(3f, content.Traps[1].FuseTime);

        // The richest ore within reach never gets poorer on the way down, and the bottom pays far more than the top.
        float Best(float d) => content.Mines.Where(m => m.MinMeter <= d && d <= m.MaxMeter).Max(m => 10f * m.Amount);
        float last = 0f;
        for (float d = 0f; d <= MapContent.DeepestMeter; d += 50f)
        {
            Assert.True(Best(d) >= last, $"the best ore at {d} m pays less than above it");
            last = Best(d);
        }
        Assert.True(Best(MapContent.DeepestMeter) >= 20f * Best(0f));
    }

    [Fact]
    public void The_templates_built_from_the_content_are_hidden_and_complete()
    {
        var content = MapContent.Load();
        var world = new TestGame().World;
        world.BeginBuild();
        var holder = world.Create("templates");
        holder.SetActive(false);
        var map = world.Create("map").AddComponent<Resourcegenerte>();
        MapTemplates.Equip(world, map, holder.transform, content);
        world.EndBuild();

        Assert.Equal(content.Mines.Count, map.n.Length);
        Assert.Equal(content.Traps.Count, map.t.Length);
        Assert.All(map.t, t => Assert.False(t.gameObject.activeSelf));
        Assert.All(map.t, t => Assert.Null(t.player));
        Assert.True(map.t[2].lava);
        var fuse = map.t[1].GetComponentInChildren<explodedetect>(includeInactive: true)!;
        Assert.Same(map.t[1], fuse.t);
        Assert.True(fuse.GetComponent<SphereCollider>()!.radius > map.t[1].GetComponent<SphereCollider>()!.radius);
        Assert.False(fuse.eff!.activeSelf);

        // Segments join end to end: the chunks cover exactly one segment length and the width the contents use.
        var chunks = map.Plane!.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(MapTemplates.ChunkCount, chunks.Count);
        float minZ = chunks.Min(c => c.transform.localPosition.Z + c.mesh!.bounds.Min.Z);
        float maxZ = chunks.Max(c => c.transform.localPosition.Z + c.mesh!.bounds.Max.Z);
        Assert.Equal(-MapTemplates.SegmentLength / 2f, minZ, 3);
        Assert.Equal(MapTemplates.SegmentLength / 2f, maxZ, 3);
        Assert.All(chunks, c =>
        {
            Assert.True(c.mesh!.bounds.Max.X >= 9f);
            Assert.Equal(Tags.DeformableMesh, c.gameObject.tag);
            Assert.Equal(Layers.GroundIndex, c.gameObject.layer);
            Assert.Same(map.meshmate, c.material);
            Assert.NotNull(c.GetComponent<MeshCollider>());
            Assert.True(c.GetComponent<MeshDeformer>()!.collisionDetection);
        });
    }

    private static readonly Dictionary<string, Action<JsonNode>> Breakages = new()
    {
        ["mine val 0"] = j => j["mines"]![1]!["val"] = 0,
        ["mine band below 0"] = j => j["mines"]![1]!["minmeter"] = -5,
        ["mine band beyond 10000"] = j => j["mines"]![1]!["maxmeter"] = 12000,
        ["mine band upside down"] = j => { j["mines"]![3]!["minmeter"] = 3000; j["mines"]![3]!["maxmeter"] = 900; },
        ["mine hp 0"] = j => j["mines"]![2]!["hp"] = 0,
        ["mine amount negative"] = j => j["mines"]![2]!["amount"] = -1,
        ["mine without name"] = j => j["mines"]![0]!.AsObject().Remove("name"),
        ["mine unknown shape"] = j => j["mines"]![1]!["look"]!["shape"] = "Blob",
        ["mine bad colour"] = j => j["mines"]![1]!["look"]!["color"] = "#12",
        ["mine size of two"] = j => j["mines"]![1]!["look"]!["size"] = new JsonArray(1, 1),
        ["ores share an icon"] = j => j["mines"]![2]!["look"]!["icon"] = j["mines"]![1]!["look"]!["icon"]!.GetValue<string>(),
        ["neighbour ores share a shape"] = j => j["mines"]![2]!["look"]!["shape"] = j["mines"]![1]!["look"]!["shape"]!.GetValue<string>(),
        ["names twice"] = j => j["mines"]![2]!["name"] = j["mines"]![1]!["name"]!.GetValue<string>(),
        ["depths left bare"] = j => { foreach (var m in j["mines"]!.AsArray()) if (m!["maxmeter"]!.GetValue<float>() > 9000) m["maxmeter"] = 9000; },
        ["no mines"] = j => j["mines"] = new JsonArray(),
        ["traps out of order"] = j => { var a = j["traps"]!.AsArray(); var first = a[0]!; a.RemoveAt(0); a.Insert(1, first); },
        ["three traps"] = j => j["traps"]!.AsArray().RemoveAt(3),
        ["lava not set"] = j => j["traps"]![2]!["lava"] = false,
        ["fuse missing"] = j => j["traps"]![1]!.AsObject().Remove("fuse"),
        ["fuse narrower than trap"] = j => j["traps"]![1]!["fuse"]!["radius"] = 0.5,
        ["unknown trap type"] = j => j["traps"]![0]!["traptype"] = "quicksand",
        ["trap radius 0"] = j => j["traps"]![3]!["radius"] = 0,
    };

    [Theory]
    [InlineData("mines", "mine val 0", "val must be above 0")]
    [InlineData("mines", "mine band below 0", "must lie within 0..10000")]
    [InlineData("mines", "mine band beyond 10000", "must lie within 0..10000")]
    [InlineData("mines", "mine band upside down", "minmeter 3000 is above maxmeter 900")]
    [InlineData("mines", "mine hp 0", "hp must be above 0")]
    [InlineData("mines", "mine amount negative", "amount must be 0")]
    [InlineData("mines", "mine without name", "mine 0: missing name")]
    [InlineData("mines", "mine unknown shape", "unknown shape \"Blob\"")]
    [InlineData("mines", "mine bad colour", "bad color")]
    [InlineData("mines", "mine size of two", "size must be three numbers")]
    [InlineData("mines", "ores share an icon", "share the icon")]
    [InlineData("mines", "neighbour ores share a shape", "share depths and the shape")]
    [InlineData("mines", "names twice", "is used twice")]
    [InlineData("mines", "depths left bare", "from 9000 to 10000")]
    [InlineData("mines", "no mines", "holds no mine kind")]
    [InlineData("traps", "traps out of order", "trap 0 must be of type fuel")]
    [InlineData("traps", "three traps", "at least 4 trap templates")]
    [InlineData("traps", "lava not set", "needs lava set")]
    [InlineData("traps", "fuse missing", "needs a fuse")]
    [InlineData("traps", "fuse narrower than trap", "must be wider")]
    [InlineData("traps", "unknown trap type", "unknown traptype \"quicksand\"")]
    [InlineData("traps", "trap radius 0", "radius must be above 0")]
    public void A_broken_file_is_rejected_with_a_message_naming_the_fault(string file, string breakage, string message)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", file + ".json");
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        Breakages[breakage](json);

        var error = Assert.Throws<ContentException>(() =>
        {
            if (file == "mines") MapContent.ParseMines(json.ToJsonString(), "mines.json");
            else MapContent.ParseTraps(json.ToJsonString(), "traps.json");
        });

        Assert.Contains(message, error.Message);
        Assert.StartsWith(file + ".json", error.Message);
    }

    [Theory]
    [InlineData("{ \"mines\": [ ")]
    [InlineData("[]")]
    public void A_file_that_is_not_the_expected_json_is_rejected(string json)
    {
        Assert.Throws<ContentException>(() => MapContent.ParseMines(json));
        Assert.Throws<ContentException>(() => MapContent.ParseTraps(json));
    }

    [Fact]
    public void A_missing_file_names_its_path()
    {
        var error = Assert.Throws<ContentException>(() => MapContent.Load("/nowhere/mines.json"));
        Assert.Contains("/nowhere/mines.json", error.Message);
    }
}
