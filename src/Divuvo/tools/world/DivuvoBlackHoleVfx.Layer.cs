using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;

namespace Divuvo.Tools.World;

public sealed partial class DivuvoBlackHoleVfx
{
    /// <summary>One layer of the black hole's quads: arrays made once at full size and rewritten from the start each
    /// frame; the GPU mesh exists only where a window's context does.</summary>
    public sealed class Layer : IDisposable
    {
        /// <summary>A corner: position, atlas coordinates with the cover in the third place, colour.</summary>
        [StructLayout(LayoutKind.Sequential)]
        public struct Vertex
        {
            public Vector3 Position;
            public Vector3 Uv;
            public Color32 Colour;
        }

        private readonly Vertex[] _vertices;
        private readonly DivuvoPresenterObject? _view;

        internal Layer(string name, int capacity, Material? material, int sortingOrder, GameObject? root)
        {
            Name = name;
            Capacity = capacity;
            _vertices = new Vertex[capacity * 4];
            if (material is not null)
            {
                Mesh mesh = DivuvoQuadMesh.Create(name + " Mesh", capacity,
                    new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                    new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 3, 0),
                    new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0));
                // PERF: bounds so large the layer is never culled, so none are ever computed.
                mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(500000f, 500000f, 5f));
                _view = new DivuvoPresenterObject(name, mesh, material, sortingOrder);
                if (root is not null)
                {
                    _view.Owner.Transform.SetParent(root.Transform, false);
                }
            }
        }

        public string Name { get; }

        public int Capacity { get; }

        /// <summary>Quads added since the last <see cref="Begin"/>.</summary>
        public int Used { get; private set; }

        /// <summary>Quads of the last upload.</summary>
        public int Drawn { get; private set; }

        public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, Used * 4);

        public bool Visible => _view?.Renderer.Enabled ?? Used > 0;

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
            if (_vertices.Length < Used * 4 + 4)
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
            _vertices[v] = Corner(centre, -half.X, -half.Y, c, s, x0, y0, k, colour);
            _vertices[v + 1] = Corner(centre, half.X, -half.Y, c, s, x1, y0, k, colour);
            _vertices[v + 2] = Corner(centre, half.X, half.Y, c, s, x1, y1, k, colour);
            _vertices[v + 3] = Corner(centre, -half.X, half.Y, c, s, x0, y1, k, colour);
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
                if (_view is not null)
                {
                    _view.Renderer.Enabled = false;
                }

                return;
            }

            if (Drawn > Used)
            {
                Array.Clear(_vertices, Used * 4, (Drawn - Used) * 4);
            }

            if (_view is not null)
            {
                DivuvoQuadMesh.Show<Vertex>(_view.Mesh, _vertices, Used);
                _view.Renderer.Enabled = Used > 0;
            }

            Drawn = Used;
        }

        public void Dispose() => _view?.Dispose();
    }
}
