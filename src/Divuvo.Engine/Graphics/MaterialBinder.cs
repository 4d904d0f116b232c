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
    public static bool Bind(Material material, MaterialPropertyBlock? block, in Matrix4x4 objectToWorld, in Matrix4x4 worldToClip,
        int targetWidth, int targetHeight)
    {
        Shader shader = material.Shader;
        if (shader.ForceUnsupported)
        {
            return false;
        }
        ShaderVariant? variant = shader.GetVariant(material.VariantMask());
        if (variant is null)
        {
            return false;
        }
        Rlgl.EnableShader(variant.Program);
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

        ReadOnlySpan<ShaderUniform> uniforms = shader.Source.Uniforms;
        int[] locations = variant.Locations;
        ShaderPropertyBag? blockBag = block is { IsEmpty: false } ? block.Bag : null;
        ShaderPropertyBag materialBag = material.Bag;
        ShaderPropertyBag globals = ShaderGlobals.Values;
        int unit = 0;
        for (int i = 0; i < uniforms.Length; i++)
        {
            int loc = locations[i];
            if (loc < 0)
            {
                continue;
            }
            ref readonly ShaderUniform u = ref uniforms[i];
            ShaderPropertyBag? bag = null;
            int slot = -1;
            if (blockBag is not null && blockBag.TryGet(u.Id, out slot))
            {
                bag = blockBag;
            }
            else if (materialBag.TryGet(u.Id, out slot))
            {
                bag = materialBag;
            }
            else if (globals.TryGet(u.Id, out slot))
            {
                bag = globals;
            }

            switch (u.Type)
            {
                case ShaderPropertyType.Texture:
                {
                    Texture? t = bag is not null && bag.SlotAt(slot).Kind == ShaderPropertyBag.Kind.Texture ? bag.SlotAt(slot).Texture : null;
                    uint id = t is { IsDisposed: false } ? t.NativeId : Rlgl.GetTextureIdDefault();
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(id);
                    int unitValue = unit;
                    Rlgl.SetUniform(loc, &unitValue, (int)ShaderUniformDataType.Int, 1);
                    unit++;
                    break;
                }
                case ShaderPropertyType.Matrix:
                {
                    Matrix4x4 m = bag is not null && bag.SlotAt(slot).Kind == ShaderPropertyBag.Kind.Matrix ? bag.SlotAt(slot).Matrix : Matrix4x4.Identity;
                    GlNative.UniformMatrix(loc, m);
                    break;
                }
                default:
                    BindVector(loc, in u, bag, slot);
                    break;
            }
        }
        Rlgl.ActiveTextureSlot(0);
        return true;
    }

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
            if (bag is not null && bag.SlotAt(slot).Kind == ShaderPropertyBag.Kind.VectorArray && u.Type == ShaderPropertyType.Vector4)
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
        Vector4 v = bag is not null && bag.SlotAt(slot).Kind == ShaderPropertyBag.Kind.Vector ? bag.SlotAt(slot).Vector : u.Default;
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
