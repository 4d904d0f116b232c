using System.Numerics;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// Values one renderer lays over its material's (a data texture per slot, a pose per ship)
/// without making a material per renderer. The owner keeps it and may change it every frame.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal ShaderPropertyBag Bag { get; } = new();

    public bool IsEmpty => Bag.IsEmpty;

    public void SetFloat(int id, float value) => Bag.SetVector(id, new Vector4(value, 0f, 0f, 0f));
    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.PropertyToID(name), value);
    public void SetInt(int id, int value) => SetFloat(id, value);
    public void SetVector(int id, Vector4 value) => Bag.SetVector(id, value);
    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Bag.SetVector(id, value.ToVector4());
    public void SetColor(string name, Color value) => SetColor(ShaderProperty.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Bag.SetTexture(id, value);
    public void SetTexture(string name, Texture? value) => SetTexture(ShaderProperty.PropertyToID(name), value);
    public void SetMatrix(int id, in Matrix4x4 value) => Bag.SetMatrix(id, value);
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values) => Bag.SetVectorArray(id, values);

    public float GetFloat(int id) => Bag.TryGetVector(id, out Vector4 v) ? v.X : 0f;
    public Vector4 GetVector(int id) => Bag.TryGetVector(id, out Vector4 v) ? v : Vector4.Zero;
    public Texture? GetTexture(int id) => Bag.TryGetTexture(id, out Texture? t) ? t : null;
    public bool HasProperty(int id) => Bag.Contains(id);

    public void Clear() => Bag.Clear();
}
