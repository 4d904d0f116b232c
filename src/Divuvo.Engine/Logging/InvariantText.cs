using System.Globalization;
using System.Runtime.CompilerServices;

namespace Divuvo.Engine.Logging;

/// <summary>
/// Interpolated-string handler that formats with the invariant culture, so
/// <c>Log.Info($"DIVUVO_X speed={v}")</c> writes "1.5" whatever the machine's culture.
/// </summary>
[InterpolatedStringHandler]
public ref struct InvariantText
{
    private DefaultInterpolatedStringHandler _inner;

    public InvariantText(int literalLength, int formattedCount)
    {
        _inner = new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture);
    }

    public void AppendLiteral(string value) => _inner.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);

    public void AppendFormatted<T>(T value, int alignment, string? format) => _inner.AppendFormatted(value, alignment, format);

    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);

    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);

    /// <summary>The text written so far; valid until <see cref="Clear"/>.</summary>
    public ReadOnlySpan<char> Text => _inner.Text;

    public string ToStringAndClear() => _inner.ToStringAndClear();

    /// <summary>Gives the buffer back without making a string.</summary>
    public void Clear() => _inner.Clear();
}
