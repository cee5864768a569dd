/*
 * Turns the text of an uploaded batch into checked AnalyticsEvent records, or into a reason the
 * sender can read. TryRead parses the text, checks the "events" list and its size, then hands each
 * element to TryEvent, which passes a "params" member on to TryParams. The first failure ends the
 * work, and its reason travels back up with the event's index in front. No state is kept between
 * calls, and storing the events is left to the caller.
 */
using System.Text.Json;

namespace Korvane.Cloud;

/// <summary>Checks an analytics batch as a whole: one bad event refuses the batch with its reason.</summary>
public static class AnalyticsBatch
{
    public const int MaxName = 40;
    public const int MaxText = 100;
    public const int MaxParams = 25;

    /// <summary>
    /// A valid batch nests four levels deep: root object, "events" list, event, "params". Text
    /// nested beyond eight levels makes Parse throw, so TryRead refuses it like broken JSON.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    /// <summary>
    /// Use the events only when this returns true: after a refusal the list still holds the events
    /// accepted before the bad one.
    /// </summary>
    public static bool TryRead(string body, int maxEvents, out List<AnalyticsEvent> events, out string reason)
    {
        events = new List<AnalyticsEvent>();
        reason = "";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(body, Options); }
        catch (JsonException ex) { reason = "the body is not JSON: " + Short(ex.Message); return false; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
            { reason = "the body must be an object with an \"events\" list"; return false; }
            int n = list.GetArrayLength();
            if (n == 0) { reason = "the batch holds no events"; return false; }
            // Checked before the loop, so an oversized batch is refused without reading a single
            // event.
            if (n > maxEvents) { reason = $"the batch holds {n} events, more than {maxEvents}"; return false; }
            var seen = new HashSet<long>();
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (!TryEvent(e, out var ev, out var why)) { reason = $"event {index}: {why}"; return false; }
                // An id repeated inside one batch refuses it, whereas an id stored by an earlier
                // batch passes here and is skipped later by CloudStore.AddEvents.
                if (!seen.Add(ev.Id)) { reason = $"event {index}: the id {ev.Id} comes twice"; return false; }
                events.Add(ev);
                index++;
            }
            return true;
        }
    }

    static bool TryEvent(JsonElement e, out AnalyticsEvent ev, out string why)
    {
        ev = null!;
        why = "";
        if (e.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
        long id = 0, t = 0;
        string? kind = null, name = null, value = null, parameters = null;
        // Members may come in any order. If one is repeated, each copy is checked and the last one
        // is kept.
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id":
                    // Refusing 0 here lets the check after the loop read id == 0 as "no id given";
                    // the lower limit on "t" does the same for t. A fraction such as 1.5 fails
                    // TryGetInt64.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt64(out id) || id <= 0) { why = "\"id\" must be a positive whole number"; return false; }
                    break;
                case "t":
                    // From 2000 to 2200: anything else is a broken clock or a forged event.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt64(out t) || t < 946684800000L || t > 7258118400000L) { why = "\"t\" must be a time in milliseconds since 1970"; return false; }
                    break;
                case "kind":
                    // Anything but a text becomes null, which the pattern below also refuses, so a
                    // wrong type and an unknown word share one reason.
                    kind = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    if (kind is not ("event" or "property" or "screen")) { why = "\"kind\" must be event, property or screen"; return false; }
                    break;
                case "name":
                    name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    if (!ValidName(name)) { why = $"\"name\" must be 1-{MaxName} letters, digits or _"; return false; }
                    break;
                case "value":
                    value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    if (value == null || value.Length > MaxText) { why = $"\"value\" must be a text of at most {MaxText} characters"; return false; }
                    break;
                case "params":
                    if (!TryParams(p.Value, out why)) return false;
                    // Keeps the sender's own JSON text as a string, which stays usable after
                    // TryRead disposes the document.
                    parameters = p.Value.GetRawText();
                    break;
                default:
                    why = $"unknown member \"{Short(p.Name)}\"";
                    return false;
            }
        }
        // Rules that span several members wait until all are read. For example, kind "screen" with
        // an id, time and name but no "value" passes this line and is refused by the next.
        if (id == 0 || t == 0 || kind == null || name == null) { why = "\"id\", \"t\", \"kind\" and \"name\" are needed"; return false; }
        if (kind != "event" && value == null) { why = $"a {kind} needs a \"value\""; return false; }
        if (kind != "event" && parameters != null) { why = $"a {kind} has no \"params\""; return false; }
        ev = new AnalyticsEvent(id, t, kind, name, value, parameters);
        return true;
    }

    static bool TryParams(JsonElement p, out string why)
    {
        why = "";
        if (p.ValueKind != JsonValueKind.Object) { why = "\"params\" must be an object"; return false; }
        int n = 0;
        foreach (var q in p.EnumerateObject())
        {
            // Counts before checking, so the 26th parameter is refused whatever its name or value.
            if (++n > MaxParams) { why = $"more than {MaxParams} parameters"; return false; }
            if (!ValidName(q.Name)) { why = $"the parameter name \"{Short(q.Name)}\" is not 1-{MaxName} letters, digits or _"; return false; }
            // Only texts and whole numbers pass; true, null, 1.5, lists and nested objects are
            // refused, which keeps "params" flat.
            bool ok = q.Value.ValueKind switch
            {
                JsonValueKind.String => q.Value.GetString()!.Length <= MaxText,
                JsonValueKind.Number => q.Value.TryGetInt64(out _),
                _ => false,
            };
            if (!ok) { why = $"the parameter \"{q.Name}\" must be a whole number or a text of at most {MaxText} characters"; return false; }
        }
        return true;
    }

    public static bool ValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxName) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    public static string Short(string s)
    {
        // The mark is added whenever something was left out, be it text past 80 characters or a
        // control character: "a", newline, "b" gives "ab…".
        var t = new string(s.Where(c => !char.IsControl(c)).Take(80).ToArray());
        return t.Length < s.Length ? t + "…" : t;
    }
}
