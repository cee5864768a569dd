using System.Text;
using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Services;

/// <summary>
/// This install's key for the service: asked for once per service address (POST /installs with the device
/// identifier), kept in the data folder readable by the owner only, and sent with every upload.
/// </summary>
public sealed class CloudInstall
{
    readonly string _path;
    readonly Logger _log;
    readonly object _gate = new();
    // Analytics and the database may both need a key at once: one registration, the other waits for it.
    readonly SemaphoreSlim _registering = new(1, 1);
    bool _failed;
    string _keyAddress = "";
    string _key = "";

    readonly Func<string> _deviceModel;

    public string DeviceId { get; }
    /// <summary>Asked when registering: the window's platform is installed after the cloud parts are.</summary>
    public string DeviceModel => _deviceModel();

    public CloudInstall(string folder, string deviceId, Func<string> deviceModel, Logger log)
    {
        _path = Path.Combine(folder, "install.json");
        DeviceId = deviceId;
        _deviceModel = deviceModel;
        _log = log;
        try
        {
            if (File.Exists(_path) && JsonReader.TryParse(File.ReadAllText(_path), out var root, out _) &&
                JsonReader.GetString(root, "device") == deviceId)
            {
                _keyAddress = JsonReader.GetString(root, "address") ?? "";
                _key = JsonReader.GetString(root, "key") ?? "";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"CloudInstall: can't read '{_path}' ({ex.Message}); the install registers again.");
        }
    }

    /// <summary>The key for <paramref name="address"/>, registering first when there is none; null when that failed.</summary>
    public async Task<string?> KeyFor(HttpFacility http, string address, string installsUrl, TimeSpan timeout)
    {
        lock (_gate)
            if (_key.Length > 0 && _keyAddress == address) return _key;
        await _registering.WaitAsync().ConfigureAwait(false);
        try
        {
            lock (_gate)
                if (_key.Length > 0 && _keyAddress == address) return _key;
            string body = JsonSerializer.Serialize(new Dictionary<string, string> { ["device"] = DeviceId, ["model"] = DeviceModel });
            var result = await http.SendAsync(HttpMethod.Post, installsUrl, body, "application/json", null, timeout).ConfigureAwait(false);
            if (!result.Succeeded)
            {
                string line = $"CloudInstall: registering with {AddressRules.Printable(address)} failed: {result.Error}";
                // Said once while the service stays away; the retries are debug lines.
                if (_failed) _log.Debug(line); else _log.Error(line);
                _failed = true;
                return null;
            }
            string? key = JsonReader.TryParse(result.Text, out var root, out _) ? JsonReader.GetString(root, "key") : null;
            if (string.IsNullOrEmpty(key) || key.Length > 200)
            {
                _log.Error("CloudInstall: the service's answer to registering holds no key.");
                return null;
            }
            _failed = false;
            lock (_gate) { _key = key; _keyAddress = address; }
            Save(address, key);
            return key;
        }
        finally { _registering.Release(); }
    }

    /// <summary>The service no longer knows the key (it was reset): the next upload registers again.</summary>
    public void Forget(string key)
    {
        lock (_gate) if (_key == key) _key = "";
    }

    public Dictionary<string, string> Headers(string key) => new()
    {
        ["Authorization"] = "Bearer " + key,
        ["X-Install-Id"] = DeviceId,
    };

    void Save(string address, string key)
    {
        try
        {
            string text = JsonSerializer.Serialize(new Dictionary<string, string> { ["device"] = DeviceId, ["address"] = address, ["key"] = key });
            AtomicFile.Write(_path, Encoding.UTF8.GetBytes(text), ownerOnly: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"CloudInstall: can't keep the key in '{_path}' ({ex.Message}); it lasts for this run.");
        }
    }
}

/// <summary>Files written beside and renamed over, so a crash leaves the old or the new file, never half of one.</summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
