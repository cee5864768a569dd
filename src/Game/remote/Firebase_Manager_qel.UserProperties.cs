using Korvane.Engine;
using Korvane.Services;

namespace Korvane.Game.Remote;

public partial class Firebase_Manager_qel
{
    /// <summary>An analytics user property, queued for the analytics service; skipped before the cloud services passed their check.</summary>
    public static void setUserProperty(string name, string value)
    {
        if (!isInitDone) return;
        var engine = EngineContext.Current;
        if (engine == null) return;
        CloudServices.Of(engine).Analytics.SetUserProperty(name, value);
    }
}
