using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;

namespace Divuvo.Tools.BlackHole;

public sealed partial class DivuvoBlackHoleVfx
{
    /// <summary>One layer of the black hole's quads, rewritten from the start each frame; each corner carries the
    /// cover as a third texture coordinate.</summary>
    public sealed class Layer : DivuvoQuadLayer<Layer.Vertex>
    {
        /// <summary>A corner: position, atlas coordinates with the cover in the third place, colour.</summary>
        [StructLayout(LayoutKind.Sequential)]
        public struct Vertex
        {
            public Vector3 Position;
            public Vector3 Uv;
            public Color32 Colour;
        }

        internal Layer(string name, int capacity, Material? material, int sortingOrder, GameObject? root)
            : base(name, capacity, uvWidth: 3, material, sortingOrder, root)
        {
        }

        /// <summary>Quads added since the last <see cref="Begin"/>.</summary>
        public int Used { get; private set; }

        /// <summary>Quads of the last upload.</summary>
        public int Drawn { get; private set; }

        public ReadOnlySpan<Vertex> Vertices => Store.AsSpan(0, Used * 4);

        public bool Visible => Drawing ?? Used > 0;

        internal void Begin() => Used = 0;

        /// <summary>One quad, dropped silently when the layer is full or the colour is fully transparent.</summary>
        internal void Add(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour, float cover)
        {
            if (colour.A == 0)
            {
                return;
            }

            Put(rect, centre, half, angle, colour, cover);
        }

        /// <summary>One quad whatever its colour (the warm-up frame's invisible ones), dropped when the layer is full.</summary>
        internal void Put(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour, float cover)
        {
            if (Store.Length < Used * 4 + 4)
            {
                return;
            }

            (float s, float c) = angle == 0f ? (0f, 1f) : MathF.SinCos(angle);
            float k = Math.Clamp(cover, 0f, 1f);
            if (float.IsNaN(cover))
            {
                k = 0f;
            }

            float x0 = rect.X, y0 = rect.Y, x1 = rect.X + rect.Z, y1 = rect.Y + rect.W;
            int v = Used * 4;
            Store[v] = Corner(centre, -half.X, -half.Y, c, s, x0, y0, k, colour);
            Store[v + 1] = Corner(centre, half.X, -half.Y, c, s, x1, y0, k, colour);
            Store[v + 2] = Corner(centre, half.X, half.Y, c, s, x1, y1, k, colour);
            Store[v + 3] = Corner(centre, -half.X, half.Y, c, s, x0, y1, k, colour);
            Used++;
        }

        private static Vertex Corner(Vector2 centre, float p, float q, float c, float s, float u, float v, float cover, Color32 colour) => new()
        {
            Position = new Vector3(centre.X + p * c - q * s, centre.Y + p * s + q * c, 0f),
            Uv = new Vector3(u, v, cover),
            Colour = colour,
        };

        /// <summary>Uploads this frame's quads; the quads of the last upload beyond them collapse to the origin, and an
        /// empty layer that was already empty costs nothing.</summary>
        internal void Upload()
        {
            if (Used == 0 && Drawn == 0)
            {
                SetDrawing(false);
                return;
            }

            if (Drawn > Used)
            {
                Array.Clear(Store, Used * 4, (Drawn - Used) * 4);
            }

            UploadQuads(Used);
            SetDrawing(Used > 0);
            Drawn = Used;
        }
    }
}
