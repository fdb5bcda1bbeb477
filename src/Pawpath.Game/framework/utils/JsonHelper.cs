using System.Text.Json;
using Pawpath.Engine;

namespace Quillmar;

/// <summary>
/// JSON text from a plain record and back, by public field name: members in declared order, numbers
/// in invariant form (floats in their shortest round-trip form), unknown members ignored on reading.
/// </summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
    };

    /// <summary>The JSON text, or null (with an error line) when the record cannot be written, e.g. a NaN float.</summary>
    public static string? encode(object? obj)
    {
        try
        {
            return obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), options);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or JsonException or InvalidOperationException)
        {
            Log.Error(string.Format("json encode {0} failed: ", obj!.GetType().Name) + e.Message);
            return null;
        }
    }

    /// <summary>The record, or null after an error line when the text cannot be read as one.</summary>
    public static T? decode<T>(string? text) where T : class
    {
        try
        {
            if (text is null) throw new JsonException("no text");
            // "null" is valid JSON but holds no record: as unreadable as garbage for the caller.
            return JsonSerializer.Deserialize<T>(text, options) ?? throw new JsonException("the text holds no record");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or FormatException or InvalidOperationException)
        {
            Log.Error(string.Format("json decode {0} failed: ", typeof(T).Name) + e.Message);
            return null;
        }
    }
}
