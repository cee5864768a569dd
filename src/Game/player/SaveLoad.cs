using System.Text.Json;
using System.Text.Json.Serialization;
using Korvane.Engine;

namespace Korvane.Game.Player;

/// <summary>The player's control preferences: gun slot, auto-shoot and the two touch sensitivities.</summary>
[Serializable]
public sealed class GamePreferences
{
    public int weaponIndex = -1;
    public bool isAutoShoot;
    public float touchpadSensitivity = 30f;
    public float touchpadAimingSensitivity = 14f;
}

/// <summary>
/// Keeps one <see cref="GamePreferences"/> in memory and reads or writes it as one small file in the data
/// folder. The file is only read when asked (the settings page); a file that does not decode changes nothing.
/// </summary>
public static class SaveLoad
{
    static readonly string _gamePreferencesPath = "/gamePreferences.data";

    /// <summary>The values behind the statics, one per engine.</summary>
    public sealed class State
    {
        public GamePreferences GamePreferences = new();
        public string DataFolder = DataFolders.Default();
        public Logger? Log;
    }

    static State S => GameSession.Of<State>();
    static GamePreferences _gamePreferences { get => S.GamePreferences; set => S.GamePreferences = value; }
    static string _dataFolder { get => S.DataFolder; set => S.DataFolder = value; }
    static Logger? _log { get => S.Log; set => S.Log = value; }

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>Where the file lives and where decode errors are reported; set when a game engine starts.</summary>
    public static void Attach(string dataFolder, Logger? log)
    {
        _dataFolder = dataFolder;
        _log = log;
    }

    /// <summary>Back to the values a fresh start has (tests, and a new engine in the same process).</summary>
    public static void ResetToDefaults() => _gamePreferences = new GamePreferences();

    public static string FilePath => _dataFolder.TrimEnd('/', '\\') + _gamePreferencesPath;

    public static int WeaponIndex { get => _gamePreferences.weaponIndex; set => _gamePreferences.weaponIndex = value; }
    public static bool IsAutoShoot { get => _gamePreferences.isAutoShoot; set => _gamePreferences.isAutoShoot = value; }
    public static float TouchpadSensitivity { get => _gamePreferences.touchpadSensitivity; set => _gamePreferences.touchpadSensitivity = value; }
    public static float TouchpadAimingSensitivity { get => _gamePreferences.touchpadAimingSensitivity; set => _gamePreferences.touchpadAimingSensitivity = value; }

    public static void SavePlayerPreferences()
    {
        try
        {
            Directory.CreateDirectory(_dataFolder);
            // Write beside and rename, so a crash mid-write never leaves half a file.
            string tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(_gamePreferences, Json));
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"SaveLoad: could not write {FilePath}: {e.Message}");
        }
    }

    public static void LoadPlayerPreferences()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var read = JsonSerializer.Deserialize<GamePreferences>(File.ReadAllText(FilePath), Json);
            if (read != null) _gamePreferences = read;
            else _log?.Error($"SaveLoad: {FilePath} holds no preferences; keeping the current ones.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Error($"SaveLoad: could not read {FilePath}: {e.Message}; keeping the current preferences.");
        }
    }
}
