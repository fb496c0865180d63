using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Painting with the pointer: while the primary button is held, a ray from <see cref="_camera"/> through
/// the pointer (any length, every layer) stamps a red dab, the way the wheel tracks do, into a splat map
/// that the object's own material reads as "_Splat". The map shows in a 256 × 256 box at the top-left
/// corner of the screen. It is let go with the behaviour.
/// </summary>
public sealed class DrawWithMouse : Behaviour, IImmediateGui
{
    public const int SplatSize = 1024;
    public const float PreviewSize = 256f;
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    public Camera? _camera;
    public string _drawShader = BrushStampShader.Name;
    public float _brushSize = 0.02f;
    public float _brushStrength = 0.5f;

    // State.
    public RenderTexture? _splatMap;
    public Material? _snowMaterial;
    public Material? _drawMaterial;
    public RaycastHit _hit;

    protected override void OnCreate()
    {
        _drawMaterial = new Material("paint stamp", _drawShader);
        _drawMaterial.SetVector("Color", Red);
        _snowMaterial = gameObject.GetComponent<MeshRenderer>()?.material;
        if (_snowMaterial is null)
        {
            Log.Info($"DrawWithMouse on {gameObject.name}: the object has no material to paint into; nothing is painted");
            return;
        }
        _splatMap = new RenderTexture(SplatSize, SplatSize, 0, RenderTextureFormat.ARGBFloat) { name = "pointer painting" };
        _snowMaterial.SetTexture("_Splat", _splatMap);
    }

    protected override void OnFrame()
    {
        if (!Input.pointerHeld || _camera is null || _splatMap is null || _drawMaterial is null) return;
        var ray = _camera.ScreenPointToRay(Input.pointerPosition);
        if (!World.Physics.Raycast(ray, out _hit)) return;
        WheelTracks.Stamp(Graphics.Of(World), _splatMap, _drawMaterial, _hit.textureCoord, _brushSize, _brushStrength);
    }

    public void OnGui(ImmediateGui gui)
    {
        if (_splatMap is null || _splatMap.IsReleased) return;
        gui.DrawTexture(0f, 0f, PreviewSize, PreviewSize, _splatMap, scaleToFit: true, alphaBlend: false);
    }

    protected override void OnDestroyed()
    {
        if (_splatMap is null) return;
        Graphics.Of(World).Release(_splatMap);
        _splatMap = null;
    }
}
