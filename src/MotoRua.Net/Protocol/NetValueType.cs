namespace MotoRua.Net.Protocol;

/// <summary>The type tag each value carries on streams and in remote calls.</summary>
public enum NetValueType : byte
{
    Byte = 1,
    Int = 2,
    Float = 3,
    Bool = 4,
    String = 5,
    Bytes = 6,
    Vector = 7,
    Quaternion = 8,
    /// <summary>A quaternion as streams send it: 7 bytes, read back as <see cref="Quaternion"/>.</summary>
    PackedQuaternion = 9,
}
