using Korvane.Engine;

namespace Korvane.Services;

/// <summary>Result of the cloud services' dependency check.</summary>
public enum DependencyStatus { Available, UnavailableOther }

/// <summary>
/// The cloud parts of one engine: settings, install key, remote values, analytics, realtime database and
/// dynamic links. The app installs them once the data folder and the command line are known; anything that asks
/// before that gets an offline set (no address) in the engine's data folder.
/// </summary>
public sealed class CloudServices : IDisposable
{
    public CloudSettings Settings { get; }
    public HttpFacility Http { get; }
    public CloudInstall Identity { get; }
    public RemoteConfigClient RemoteConfig { get; }
    public AnalyticsClient Analytics { get; }
    public RealtimeDatabase Database { get; }
    public DynamicLinks Links { get; }
    public string Folder { get; }
    readonly Logger _log;

    public CloudServices(GameEngine engine, CloudSettings settings)
    {
        Settings = settings;
        _log = engine.Log;
        Http = HttpFacility.Of(engine);
        Folder = Path.Combine(engine.DataFolder, "cloud");
        Identity = new CloudInstall(Folder, Platform.Of(engine).DeviceUniqueIdentifier, () => Platform.Of(engine).DeviceModel, engine.Log);
        RemoteConfig = new RemoteConfigClient(Http, settings, Folder, engine.Log);
        Analytics = new AnalyticsClient(Http, settings, Identity, Folder, engine.Log);
        Database = new RealtimeDatabase(Http, settings, Identity, Folder, engine.Log);
        Links = new DynamicLinks(engine.DataFolder, settings.LinkPollInterval, engine.Log);
    }

    /// <summary>Makes the engine's cloud services from <paramref name="settings"/> (replacing none: call once).</summary>
    public static CloudServices Install(GameEngine engine, CloudSettings settings)
    {
        var c = new CloudServices(engine, settings);
        engine.Services.Set(c);
        engine.AddSystem(new CloudPump(c));
        return c;
    }

    /// <summary>The engine's services; an offline set on first use when the app installed none.</summary>
    public static CloudServices Of(GameEngine engine) =>
        engine.Services.Get<CloudServices>() ?? Install(engine, new CloudSettings());

    /// <summary>
    /// The local parts need the cloud folder to be writable; the check runs on the thread pool and its result
    /// is read by per-frame code.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(Folder);
            string probe = Path.Combine(Folder, ".probe");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"CloudServices: the folder '{Folder}' is not writable ({ex.Message}).");
            return DependencyStatus.UnavailableOther;
        }
    });

    public void Dispose()
    {
        Analytics.Dispose();
        Database.Dispose();
    }

    /// <summary>Delivers links on the main thread and closes the background writers with the engine.</summary>
    sealed class CloudPump(CloudServices cloud) : EngineSystem
    {
        // Early in the frame for the links, and shut down before the engine's own services close the HTTP client
        // the last uploads need.
        public override int Order => -100;

        public override void BeforeFrame() => cloud.Links.Pump();
        public override void Shutdown() => cloud.Dispose();
    }
}
