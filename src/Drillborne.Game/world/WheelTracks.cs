using System.Runtime.CompilerServices;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Paints the tracks of the wheels into a splat map that the ground's material reads as "_Splat": each
/// frame, every wheel whose downward ray (one unit, "Ground" layer) hits the ground stamps a dab at the
/// hit's texture coordinate through the painting material. The map is let go with the behaviour.
/// </summary>
public sealed class WheelTracks : Behaviour
{
    public const int SplatSize = 1024;
    public const float RayLength = 1f;

    public string _drawShader = BrushStampShader.Name;
    public GameObject? _terrains;
    public Transform[] _wheel = Array.Empty<Transform>();
    public float _brushSize = 0.01f;
    public float _brushStrength = 0.2f;

    // State.
    public RenderTexture? _splatMap;
    public Material? _drawMaterial;
    public Material? _snowMaterial;
    public RaycastHit _groundHit;
    public int _layerMask;

    protected override void OnCreate()
    {
        _layerMask = World.Layers.Mask(Layers.Ground);
        _drawMaterial = new Material("track stamp", _drawShader);
        _snowMaterial = _terrains?.GetComponent<MeshRenderer>()?.material;
        if (_snowMaterial is null)
        {
            Log.Info($"WheelTracks on {gameObject.name}: the ground has no material to paint into; no tracks");
            return;
        }
        _splatMap = new RenderTexture(SplatSize, SplatSize, 0, RenderTextureFormat.ARGBFloat) { name = "wheel tracks" };
        _snowMaterial.SetTexture("_Splat", _splatMap);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        if (_splatMap is null || _drawMaterial is null) return;
        var graphics = Graphics.Of(World);
        foreach (var wheel in _wheel)
        {
            if (wheel is null) continue;
            if (!World.Physics.Raycast(new Ray(wheel.position, -Vector3.UnitY), out _groundHit, RayLength, _layerMask)) continue;
            Stamp(graphics, _splatMap, _drawMaterial, _groundHit.textureCoord, _brushSize, _brushStrength);
        }
    }

    protected override void OnDestroyed()
    {
        if (_splatMap is null) return;
        Graphics.Of(World).Release(_splatMap);
        _splatMap = null;
    }

    /// <summary>
    /// One dab at texture coordinate (u, v): the stamp's properties set on the painting material, the map
    /// copied into a pooled temporary of its size and rendered back through the material.
    /// </summary>
    public static void Stamp(Graphics graphics, RenderTexture splatMap, Material drawMaterial, Vector2 uv, float size, float strength)
    {
        drawMaterial.SetVector("_Coordinate", new Vector4(uv.X, uv.Y, 0, 0));
        drawMaterial.SetFloat("_Strength", strength);
        drawMaterial.SetFloat("_Size", size);
        var temp = graphics.GetTemporary(splatMap.width, splatMap.height, 0, RenderTextureFormat.ARGBFloat);
        graphics.Blit(splatMap, temp);
        graphics.Blit(temp, splatMap, drawMaterial);
        graphics.ReleaseTemporary(temp);
    }
}
