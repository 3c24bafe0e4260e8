using System.Globalization;

namespace Deadwave.Engine;

/// <summary>The kinds of value a preference key can hold.</summary>
internal enum PrefType { Int, Float, String }

/// <summary>One stored preference: its type and the value of that type.</summary>
internal readonly struct PrefValue : IEquatable<PrefValue>
{
    public readonly PrefType Type;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    PrefValue(PrefType type, int i, float f, string? s)
    {
        Type = type;
        Int = i;
        Float = f;
        Text = s;
    }

    public static PrefValue OfInt(int value) => new(PrefType.Int, value, 0f, null);
    public static PrefValue OfFloat(float value) => new(PrefType.Float, 0, value, null);
    public static PrefValue OfString(string value) => new(PrefType.String, 0, 0f, value);

    public string TypeName => NameOf(Type);

    public static string NameOf(PrefType type) => type switch
    {
        PrefType.Int => "int",
        PrefType.Float => "float",
        _ => "string",
    };

    /// <summary>The value as text, in a form that reads back to the same value.</summary>
    public string Display => Type switch
    {
        PrefType.Int => Int.ToString(CultureInfo.InvariantCulture),
        PrefType.Float => FormatFloat(Float),
        _ => Text!,
    };

    public static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    // Floats compare by bits so that writing -0 over 0 (or one NaN over another) still counts as a change.
    public bool Equals(PrefValue other) => Type == other.Type && Type switch
    {
        PrefType.Int => Int == other.Int,
        PrefType.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PrefValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Type, Int, BitConverter.SingleToInt32Bits(Float), Text);
}
