/*
 * Serves a JSON object of texts from a file through a cached copy. TryWrite replaces the file and
 * clears the stamp; TryRead reloads when the file's write time differs from the stamp. Both accept
 * content only after Check, and both hold _gate while they touch the file, _json or _stamp.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Options;

namespace Korvane.Cloud;

/// <summary>
/// The remote values, kept in "remote-config.json" of the data folder: an object of texts that an operator
/// edits by hand or replaces with an authenticated PUT. The file is read again whenever it changes.
/// </summary>
public sealed class RemoteConfigFile
{
    public const int MaxKey = 100;
    public const int MaxValue = 4096;
    readonly string _path;
    readonly object _gate = new();
    /// <summary>
    /// Write time of the file that _json came from. The default value differs from a real file's
    /// time, so it forces a reload.
    /// </summary>
    DateTime _stamp;
    string _json = "{}";

    public RemoteConfigFile(IOptions<CloudOptions> options)
    {
        _path = options.Value.ConfigFile;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
    }

    /// <summary>
    /// On a broken file the result is false and json still holds the last good text. The stamp is
    /// not advanced, so each call tries the file again until it passes.
    /// </summary>
    public bool TryRead(out string json, out string reason)
    {
        reason = "";
        lock (_gate)
        {
            json = _json;
            if (!File.Exists(_path)) { json = "{}"; return true; }
            // Taken before the read: if the file changes in between, the next call sees a newer
            // time and loads it again.
            var stamp = File.GetLastWriteTimeUtc(_path);
            if (stamp == _stamp) return true;
            string text = File.ReadAllText(_path);
            if (!Check(text, out reason)) { reason = "the remote values file is broken: " + reason; return false; }
            _json = json = text;
            _stamp = stamp;
            return true;
        }
    }

    public bool TryWrite(string body, out string reason)
    {
        if (!Check(body, out reason)) return false;
        lock (_gate)
        {
            string temp = _path + ".tmp";
            // Writing beside the target and then moving means another reader of the path does not
            // meet a half-written file.
            File.WriteAllText(temp, body, new UTF8Encoding(false));
            File.Move(temp, _path, overwrite: true);
            _stamp = default;
        }
        return true;
    }

    /// <summary>An object whose values are texts of bounded length.</summary>
    public static bool Check(string text, out string reason)
    {
        reason = "";
        try
        {
            // Nesting deeper than 4 throws JsonException, so it is reported as "not JSON".
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { reason = "the values must be one JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name.Length == 0 || p.Name.Length > MaxKey) { reason = $"keys are 1-{MaxKey} characters"; return false; }
                if (p.Value.ValueKind != JsonValueKind.String) { reason = $"the value of \"{AnalyticsBatch.Short(p.Name)}\" is not a text"; return false; }
                if (p.Value.GetString()!.Length > MaxValue) { reason = $"the value of \"{AnalyticsBatch.Short(p.Name)}\" is over {MaxValue} characters"; return false; }
            }
            return true;
        }
        catch (JsonException ex)
        {
            reason = "not JSON: " + AnalyticsBatch.Short(ex.Message);
            return false;
        }
    }
}
