using System.Globalization;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// Reads JSON that came from outside (a web answer, a file) without ever throwing: every failure is a false
/// with one line saying what is wrong. Depth is capped so a hostile answer cannot exhaust the stack.
/// </summary>
public static class JsonReader
{
    public const int MaxDepth = 32;

    static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>Parses <paramref name="text"/>; the root is a detached copy, safe to keep.</summary>
    public static bool TryParse(string? text, out JsonElement root, out string error)
    {
        root = default;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "the text is empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            root = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException ex)
        {
            error = $"not valid JSON ({HttpFacility.OneLine(ex.Message, 160)})";
            return false;
        }
    }

    /// <summary>Parses an object whose values are texts, numbers or true/false, as texts by key.</summary>
    public static bool TryReadTextObject(string? text, out Dictionary<string, string> values, out string error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!TryParse(text, out var root, out error)) return false;
        if (root.ValueKind != JsonValueKind.Object) { error = $"the answer is a {Kind(root)}, not an object"; return false; }
        foreach (var p in root.EnumerateObject())
        {
            if (!TryText(p.Value, out var value))
            {
                error = $"the value of '{HttpFacility.OneLine(p.Name, 60)}' is a {Kind(p.Value)}, not a text";
                values.Clear();
                return false;
            }
            values[p.Name] = value;
        }
        return true;
    }

    /// <summary>A text, number or true/false as text; false for objects, arrays and null.</summary>
    public static bool TryText(JsonElement e, out string value)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: value = e.GetString() ?? ""; return true;
            case JsonValueKind.Number: value = e.GetRawText(); return true;
            case JsonValueKind.True: value = "true"; return true;
            case JsonValueKind.False: value = "false"; return true;
            default: value = ""; return false;
        }
    }

    /// <summary>The text member <paramref name="name"/> of an object, or null when absent or not a text.</summary>
    public static string? GetString(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static long? GetInt64(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : null;

    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>A text as a JSON string literal.</summary>
    public static string Quote(string text) => JsonSerializer.Serialize(text);

    public static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
