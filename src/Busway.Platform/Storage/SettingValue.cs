namespace Busway.Platform.Storage;

/// <summary>One stored value with its type; a key holds exactly one of these.</summary>
internal readonly struct SettingValue : IEquatable<SettingValue>
{
    private SettingValue(SettingKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public SettingKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public static SettingValue Of(int value) => new(SettingKind.Int, value, 0f, null);

    public static SettingValue Of(float value) => new(SettingKind.Float, 0, value, null);

    public static SettingValue Of(string value) => new(SettingKind.String, 0, 0f, value);

    public object Boxed => Kind switch
    {
        SettingKind.Int => Int,
        SettingKind.Float => Float,
        _ => String!,
    };

    // Floats compare by bits: writing 0 over -0 or NaN over NaN is a change only when the
    // bits differ, which is exactly what decides whether the file must be rewritten.
    public bool Equals(SettingValue other) =>
        Kind == other.Kind
        && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(String, other.String, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is SettingValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), String);
}
