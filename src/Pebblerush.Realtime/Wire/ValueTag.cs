namespace Pebblerush.Realtime.Wire;

/// <summary>Type tags of the one binary value format used for call arguments, event contents, properties and stream values.</summary>
public enum ValueTag : byte
{
    Null = 0,
    Byte = 1,
    Bool = 2,
    Short = 3,
    Int = 4,
    Long = 5,
    Float = 6,
    Double = 7,
    String = 8,
    Vector2 = 9,
    Vector3 = 10,
    Quaternion = 11,
    ByteArray = 20,
    BoolArray = 21,
    ShortArray = 22,
    IntArray = 23,
    LongArray = 24,
    FloatArray = 25,
    DoubleArray = 26,
    StringArray = 27,
    ObjectArray = 30,
    Dictionary = 31,
}
