/*
 * Checks where and when CameraDig dents ground meshes as the pointer ray aims it. xUnit makes a
 * new instance per test case, so the constructor builds a fresh scene: a camera looking straight
 * down, a ground plane, a carver with a sphere volume and three deformable meshes. The tests then
 * advance the physics step by step and read two things: the version of a mesh, which rises with
 * its dents, and the carver's list gl of the meshes in its volume.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

public class CameraDigTests
{
    private readonly TestGame _game = new();
    private readonly CameraDig _carver;
    private readonly MeshDeformer _inside, _outside, _untagged;
    private readonly GameObject _ground;

    public CameraDigTests()
    {
        var w = _game.World;
        w.BeginBuild();
        var camera = w.Create("camera", new Vector3(0, 10, 0));
        camera.tag = Tags.MainCamera;
        camera.transform.rotation = Rotations.LookRotation(new Vector3(0, -1, 0), new Vector3(0, 0, -1));
        camera.AddComponent<Camera>();

        _ground = w.Create("ground plane", new Vector3(0, -0.5f, 0));
        _ground.layer = Layers.GroundIndex;
        _ground.AddComponent<MeshCollider>().sharedMesh = MeshBuilder.Grid(100, 100, 3, 3);

        var carver = w.Create("carver", Vector3.Zero);
        carver.AddComponent<Rigidbody>();
        carver.AddComponent<SphereCollider>().radius = 1f;
        _carver = carver.AddComponent<CameraDig>();

        // The other two meshes differ from _inside in one respect only, the place or the tag, so a
        // dent in either shows which rule failed.
        _inside = Deformable(w, Vector3.Zero, Tags.DeformableMesh);
        _outside = Deformable(w, new Vector3(50, 0, 0), Tags.DeformableMesh);
        _untagged = Deformable(w, Vector3.Zero, "Untagged");
        w.EndBuild();
        _game.Input.MoveTo(new Vector2(360, 640));   // the middle of the screen, straight below the camera
        _game.Host.Frame();
    }

    private static MeshDeformer Deformable(World w, Vector3 at, string tag)
    {
        var go = w.Create("ground mesh", at);
        go.tag = tag;
        var mesh = MeshBuilder.Grid(4, 4, 9, 9);
        go.AddComponent<MeshRenderer>().mesh = mesh;
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        return go.AddComponent<MeshDeformer>();
    }

    private List<int> DentsPerStep(MeshDeformer d, int steps)
    {
        var dents = new List<int>();
        for (int i = 0; i < steps; i++)
        {
            // The version is read on both sides of a single step, so an entry holds that step's
            // dents alone and the list shows the rhythm as well as the total.
            int before = d.mesh!.Version;
            _game.Host.PhysicsSteps(1);
            dents.Add(d.mesh.Version - before);
        }
        return dents;
    }

    [Fact]
    public void Every_second_step_it_dents_the_tagged_meshes_inside_its_volume()
    {
        // The mesh joins the carver's list after the first step; carving falls on steps 1, 3, 5 …
        Assert.Equal(new[] { 0, 0, 1, 0, 1, 0, 1, 0 }, DentsPerStep(_inside, 8));
        Assert.Equal(new[] { _inside.gameObject }, _carver.gl);

        // The centre vertex lay on the carver: the first dent took it 1.8 into the ground (against the hit's
        // normal), out of reach of the later ones.
        Assert.Equal(-1.8f, _inside.mesh!.vertices[40].Y, 4);
        Assert.All(_outside.mesh!.vertices, v => Assert.Equal(0f, v.Y));
        Assert.All(_untagged.mesh!.vertices, v => Assert.Equal(0f, v.Y));
    }

    [Fact]
    public void A_mesh_that_is_gone_drops_out_and_one_that_left_is_no_longer_dented()
    {
        var other = Deformable(_game.World, new Vector3(0.5f, 0, 0), Tags.DeformableMesh);
        // Two steps give the new mesh time to join the list beside _inside before one of them is
        // destroyed.
        _game.Host.PhysicsSteps(2);
        Assert.Equal(2, _carver.gl.Count);

        _game.World.Destroy(other.gameObject);
        _game.Host.PhysicsSteps(2);
        Assert.Equal(new[] { _inside.gameObject }, _carver.gl);

        // Thirty units up is far outside the carver's radius of 1, and a single step must be
        // enough to empty the list.
        _inside.transform.position = new Vector3(0, 30, 0);
        _game.Host.PhysicsSteps(1);
        Assert.Empty(_carver.gl);
        Assert.All(DentsPerStep(_inside, 4), n => Assert.Equal(0, n));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Nothing_is_dented_while_switched_off_or_when_the_pointer_ray_misses_the_ground(bool off, bool noGround)
    {
        if (off) _carver.t = -1f;
        // Off the ground layer the plane still exists, but the pointer ray finds no ground.
        if (noGround) _ground.layer = 0;

        Assert.All(DentsPerStep(_inside, 6), n => Assert.Equal(0, n));
        // The mesh is still listed, so the zeros above come from the switch or the missed ray and
        // not from an empty volume.
        Assert.Single(_carver.gl);
    }
}
