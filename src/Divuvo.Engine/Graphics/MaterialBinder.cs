using System.Numerics;
using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// Puts a material on the GPU for one draw: picks the variant for its keywords, uses the
/// program, sets the pipeline's matrices and every declared uniform from (in order of
/// precedence) the renderer's property block, the material, the globals, the shader's default.
/// Textures that nothing sets sample white.
/// </summary>
internal static unsafe class MaterialBinder
{
    /// <summary>Binds and returns true, or returns false when the shader cannot be used on this GPU.</summary>
    /// <param name="currentProgram">The program in use; updated, so a run of draws with one shader switches once.</param>
    /// <param name="fold">The colour fold of the camera drawing, or null.</param>
    public static bool Bind(Material material, MaterialPropertyBlock? block, in Matrix4x4 objectToWorld, in Matrix4x4 worldToClip,
        int targetWidth, int targetHeight, ref uint currentProgram, ColourFold? fold = null)
    {
        Shader shader = material.Shader;
        if (shader.ForceUnsupported)
        {
            return false;
        }
        ShaderVariant? variant = fold is null ? shader.GetVariant(material.VariantMask()) : shader.GetFoldedVariant(material.VariantMask(), fold, material.Blend);
        if (variant is null)
        {
            return false;
        }
        if (variant.Program != currentProgram)
        {
            Rlgl.EnableShader(variant.Program);
            currentProgram = variant.Program;
        }
        if (variant.MvpLocation >= 0)
        {
            GlNative.UniformMatrix(variant.MvpLocation, objectToWorld * worldToClip);
        }
        if (variant.ObjectToWorldLocation >= 0)
        {
            GlNative.UniformMatrix(variant.ObjectToWorldLocation, objectToWorld);
        }
        if (variant.WorldToClipLocation >= 0)
        {
            GlNative.UniformMatrix(variant.WorldToClipLocation, worldToClip);
        }
        if (variant.ScreenParamsLocation >= 0)
        {
            var sp = new Vector4(targetWidth, targetHeight, 1f / targetWidth, 1f / targetHeight);
            Rlgl.SetUniform(variant.ScreenParamsLocation, &sp, (int)ShaderUniformDataType.Vec4, 1);
        }

        ReadOnlySpan<ShaderUniform> uniforms = variant.Source.Uniforms;
        int[] locations = variant.Locations;
        ShaderPropertyBag? blockBag = block is { IsEmpty: false } ? block.Bag : null;
        ShaderPropertyBag materialBag = material.Bag;
        ShaderPropertyBag globals = ShaderGlobals.Values;
        int unit = 0;
        lock (ShaderGlobals.Gate)
        {
            for (int i = 0; i < uniforms.Length; i++)
            {
                int loc = locations[i];
                if (loc < 0)
                {
                    continue;
                }
                ref readonly ShaderUniform u = ref uniforms[i];
                ShaderPropertyBag? bag = Resolve(u.Id, KindOf(in u), blockBag, materialBag, globals, out int slot);

                switch (u.Type)
                {
                    case ShaderPropertyType.Texture:
                    {
                        Texture? t = bag?.SlotAt(slot).Texture;
                        // The unit first: a picture made at its first draw binds and unbinds on the active unit.
                        Rlgl.ActiveTextureSlot(unit);
                        uint id = t is { IsDisposed: false } ? t.SampleId : 0;
                        if (id == 0)
                        {
                            id = Rlgl.GetTextureIdDefault();
                        }
                        Rlgl.EnableTexture(id);
                        int unitValue = unit;
                        Rlgl.SetUniform(loc, &unitValue, (int)ShaderUniformDataType.Int, 1);
                        unit++;
                        break;
                    }
                    case ShaderPropertyType.Matrix:
                    {
                        Matrix4x4 m = bag is not null ? bag.SlotAt(slot).Matrix : Matrix4x4.Identity;
                        GlNative.UniformMatrix(loc, m);
                        break;
                    }
                    default:
                        BindVector(loc, in u, bag, slot);
                        break;
                }
            }
        }

        if (unit > 0)
        {
            Rlgl.ActiveTextureSlot(0);
        }
        return true;
    }

    /// <summary>
    /// Where a uniform's value comes from: the block, else the material, else the globals, each
    /// only if it holds a value of the right kind; null means the shader's default.
    /// </summary>
    internal static ShaderPropertyBag? Resolve(int id, ShaderPropertyBag.Kind kind, ShaderPropertyBag? block, ShaderPropertyBag material,
        ShaderPropertyBag globals, out int slot)
    {
        if (block is not null && block.TryGet(id, out slot) && block.SlotAt(slot).Kind == kind)
        {
            return block;
        }
        if (material.TryGet(id, out slot) && material.SlotAt(slot).Kind == kind)
        {
            return material;
        }
        if (globals.TryGet(id, out slot) && globals.SlotAt(slot).Kind == kind)
        {
            return globals;
        }
        slot = -1;
        return null;
    }

    internal static ShaderPropertyBag.Kind KindOf(in ShaderUniform u) => u.Type switch
    {
        ShaderPropertyType.Texture => ShaderPropertyBag.Kind.Texture,
        ShaderPropertyType.Matrix => ShaderPropertyBag.Kind.Matrix,
        _ => u.ArrayLength > 1 ? ShaderPropertyBag.Kind.VectorArray : ShaderPropertyBag.Kind.Vector,
    };

    private static void BindVector(int loc, in ShaderUniform u, ShaderPropertyBag? bag, int slot)
    {
        int type = u.Type switch
        {
            ShaderPropertyType.Float => (int)ShaderUniformDataType.Float,
            ShaderPropertyType.Int => (int)ShaderUniformDataType.Int,
            ShaderPropertyType.Vector2 => (int)ShaderUniformDataType.Vec2,
            ShaderPropertyType.Vector3 => (int)ShaderUniformDataType.Vec3,
            _ => (int)ShaderUniformDataType.Vec4,
        };
        if (u.ArrayLength > 1)
        {
            if (bag is not null && u.Type == ShaderPropertyType.Vector4)
            {
                ref readonly ShaderPropertyBag.Slot s = ref bag.SlotAt(slot);
                int n = Math.Min(s.ArrayLength, u.ArrayLength);
                if (n > 0)
                {
                    fixed (Vector4* p = s.Array)
                    {
                        Rlgl.SetUniform(loc, p, type, n);
                    }
                }
            }
            return;
        }
        Vector4 v = bag is not null ? bag.SlotAt(slot).Vector : u.Default;
        if (u.Type == ShaderPropertyType.Int)
        {
            int iv = (int)v.X;
            Rlgl.SetUniform(loc, &iv, type, 1);
        }
        else
        {
            Rlgl.SetUniform(loc, &v, type, 1);
        }
    }
}
