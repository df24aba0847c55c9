using Skyhook.Engine.Platform;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    private ApplicationServices? _application;

    /// <summary>Platform services: mobile query, quit, web addresses, frame-rate cap, quality levels.</summary>
    public ApplicationServices Application => _application ??= new ApplicationServices(this);
}
