using System.Text.Json;

namespace HueSiege.Platform.Scenes;

/// <summary>Reads a JSON number as any of .NET's numeric types, refusing what does not fit.</summary>
public static class JsonNumbers
{
    /// <summary>
    /// The number as <paramref name="type"/>: null when it does not fit (out of range, a fraction
    /// for an integer type, not finite for a float); false when <paramref name="type"/> is not numeric.
    /// </summary>
    public static bool TryRead(JsonElement value, Type type, out object? result)
    {
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Single:
                result = value.TryGetDouble(out double f) && float.IsFinite((float)f) ? (float)f : null;
                return true;
            case TypeCode.Double:
                result = value.TryGetDouble(out double d) && double.IsFinite(d) ? d : null;
                return true;
            case TypeCode.Decimal:
                result = value.TryGetDecimal(out decimal m) ? m : null;
                return true;
            case TypeCode.Int32:
                result = value.TryGetInt32(out int i) ? i : null;
                return true;
            case TypeCode.Int64:
                result = value.TryGetInt64(out long l) ? l : null;
                return true;
            case TypeCode.Int16:
                result = value.TryGetInt16(out short s) ? s : null;
                return true;
            case TypeCode.Byte:
                result = value.TryGetByte(out byte b) ? b : null;
                return true;
            case TypeCode.SByte:
                result = value.TryGetSByte(out sbyte sb) ? sb : null;
                return true;
            case TypeCode.UInt16:
                result = value.TryGetUInt16(out ushort us) ? us : null;
                return true;
            case TypeCode.UInt32:
                result = value.TryGetUInt32(out uint ui) ? ui : null;
                return true;
            case TypeCode.UInt64:
                result = value.TryGetUInt64(out ulong ul) ? ul : null;
                return true;
            default:
                result = null;
                return false;
        }
    }
}
