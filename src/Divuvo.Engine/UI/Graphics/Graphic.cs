using System.Numerics;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Graphics;

/// <summary>
/// Something drawn on a canvas: a mesh in its rectangle's local space, a colour, and whether it
/// takes pointer hits. The mesh is cached and rebuilt only when marked dirty or when the
/// rectangle's size changes; colour tints from widgets apply at draw time.
/// </summary>
public abstract class Graphic : Behaviour, IRectDimensionsListener
{
    private readonly UiMesh _mesh = new();
    private UiColor _color = UiColor.White;
    private bool _meshDirty = true;
    private int _meshRectVersion = -1;
    private UiColor _fadeFrom = UiColor.White;
    private UiColor _fadeTo = UiColor.White;
    private float _fadeDuration;
    private float _fadeRemaining;

    /// <summary>The graphic's own colour (baked into its mesh).</summary>
    public UiColor Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Draw-time tint (a button's colour block writes it); multiplies the mesh colours.</summary>
    public UiColor TintColor { get; set; } = UiColor.White;

    /// <summary>The rendered colour: own colour times tint.</summary>
    public UiColor RenderedColor => _color * TintColor;

    /// <summary>Takes pointer hits when true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Clipped by masks above it.</summary>
    public bool Maskable { get; set; } = true;

    /// <summary>Culled: kept in place with its mesh, but neither drawn nor hit until it is let back.</summary>
    public bool Culled { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    public Canvas? Canvas => Transform is RectTransform rt ? rt.Canvas : null;

    /// <summary>How many times the mesh was rebuilt (a probe for change-only refreshes).</summary>
    public int MeshBuildCount { get; private set; }

    /// <summary>Marks the mesh for a rebuild before the next draw.</summary>
    public void SetVerticesDirty() => _meshDirty = true;

    /// <summary>What the graphic shows changed (its picture or its words), not only its colour: a press aimed at
    /// the old content is not taken for the new one. Marks the mesh too.</summary>
    protected void SetContentDirty()
    {
        ContentVersion++;
        SetVerticesDirty();
    }

    /// <summary>Counts changes of what the graphic shows (see <see cref="SetContentDirty"/>).</summary>
    public int ContentVersion { get; private set; }

    /// <summary>The graphic is a live read-out (a rent's clock, a counter): it changes while the player aims at its
    /// key without changing what the key stands for, so a press on the key is not refused for it.</summary>
    public bool IsLiveReadout { get; set; }

    // What the last two pictures on screen held of this graphic, so that a press is judged against what the player
    // saw (see UiPressJudge): the picture's number, the graphic's rectangle and matrix in it, its content then.
    internal int DrawnPicture = -1;
    internal int PreviousDrawnPicture = -1;
    internal Matrix4x4 DrawnMatrix;
    internal Matrix4x4 PreviousDrawnMatrix;
    internal UiRect DrawnRect;
    internal UiRect PreviousDrawnRect;
    internal int DrawnContent;

    /// <summary>The graphic is in picture <paramref name="picture"/>, as it stands now.</summary>
    internal void NotePicture(int picture)
    {
        if (DrawnPicture == picture)
        {
            return;
        }
        PreviousDrawnPicture = DrawnPicture;
        PreviousDrawnMatrix = DrawnMatrix;
        PreviousDrawnRect = DrawnRect;
        DrawnPicture = picture;
        DrawnMatrix = RectTransform.LocalToWorldMatrix;
        DrawnRect = RectTransform.Rect;
        DrawnContent = ContentVersion;
    }

    /// <summary>Tells layout that this graphic's preferred size may have changed.</summary>
    public void SetLayoutDirty() => Canvas?.MarkLayoutDirty();

    /// <summary>
    /// Whether a point (in this graphic's local space, already inside its rectangle) counts as a
    /// hit. Override for shapes that are not their full rectangle.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Starts fading the tint towards <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(UiColor target, float duration)
    {
        if (duration <= 0)
        {
            _fadeTo = target;
            _fadeRemaining = 0;
            TintColor = target;
            return;
        }
        _fadeFrom = TintColor;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeRemaining = duration;
    }

    /// <summary>A tint fade is running.</summary>
    public bool IsFading => _fadeRemaining > 0;

    /// <summary>The mesh, rebuilt first when dirty.</summary>
    internal UiMesh GetMesh()
    {
        var version = RectTransform.RectVersion;
        if (_meshDirty || version != _meshRectVersion)
        {
            _meshDirty = false;
            _meshRectVersion = version;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
            MeshBuildCount++;
        }
        return _mesh;
    }

    /// <summary>Fills <paramref name="mesh"/> (already cleared) in local space.</summary>
    protected abstract void OnPopulateMesh(UiMesh mesh);

    public void OnRectDimensionsChanged() => _meshDirty = true;

    protected override void OnEnable()
    {
        _meshDirty = true;
        UiContext.For(GameObject.Scene).MarkDrawListDirty();
        SetLayoutDirty();
    }

    protected override void OnDisable()
    {
        UiContext.For(GameObject.Scene).MarkDrawListDirty();
        SetLayoutDirty();
    }

    protected override void LateUpdate()
    {
        if (_fadeRemaining > 0)
        {
            var context = UiContext.For(GameObject.Scene);
            context.SyncWithApp();
            _fadeRemaining = Math.Max(0, _fadeRemaining - context.UnscaledDeltaTime);
            TintColor = UiColor.Lerp(_fadeFrom, _fadeTo, 1 - _fadeRemaining / _fadeDuration);
        }
    }
}
