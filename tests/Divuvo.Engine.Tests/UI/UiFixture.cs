/*
 * Builds a small UI scene for tests: a new scene graph made active, its UI context with a screen
 * size, and a root canvas with a raycaster. Tests hang rectangles under Root with Panel or Box,
 * call Frame to run updates, and read positions back with WorldRect.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Engine.Tests.UI;

/// <summary>A fresh scene with one root canvas; helpers to add panels and run frames.</summary>
internal sealed class UiFixture
{
    /// <summary>
    /// The canvas gets a scaler only when a reference size is passed; without one, match has no
    /// effect.
    /// </summary>
    public UiFixture(int width = 1920, int height = 1080, Vector2? reference = null, float match = 1)
    {
        Scene = new SceneGraph();
        SceneGraph.Active = Scene;
        Context = UiContext.For(Scene);
        Context.SetScreenSize(width, height);
        Root = RectTransform.Create("Canvas");
        Canvas = Root.GameObject.AddComponent<Canvas>();
        Root.GameObject.AddComponent<GraphicRaycaster>();
        if (reference is not null)
        {
            var scaler = Root.GameObject.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = reference.Value;
            scaler.MatchWidthOrHeight = match;
        }
    }

    public SceneGraph Scene { get; }

    public UiContext Context { get; }

    public RectTransform Root { get; }

    public Canvas Canvas { get; }

    public static RectTransform Panel(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(anchorMin, anchorMax, pivot, position, size);
        return rt;
    }

    /// <summary>
    /// The pivot is the centre, so position places the middle: with both anchors at zero, position
    /// 100 and width 40 span 80 to 120.
    /// </summary>
    public static Image Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, UiColor? color = null)
    {
        var rt = Panel(name, parent, anchorMin, anchorMax, new Vector2(0.5f, 0.5f), position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color ?? UiColor.White;
        return image;
    }

    /// <summary>Runs the scene's update phases once, as the engine loop does.</summary>
    public void Frame(float dt = 1f / 60)
    {
        // Time moves first so updates see the new frame, and canvases come last so they reflect
        // moved and destroyed objects.
        Context.AdvanceTime(dt);
        Scene.RunUpdatePhase();
        Scene.RunLateUpdatePhase();
        Scene.ProcessDestroys();
        Context.UpdateCanvases();
    }

    public static UiRect WorldRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 must be the lower left and upper right, so this suits unrotated
        // rectangles.
        return UiRect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }
}
