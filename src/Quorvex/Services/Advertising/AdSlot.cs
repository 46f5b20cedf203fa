using System.Globalization;
using Quorvex.Engine;

namespace Quorvex.Services.Advertising;

/// <summary>
/// One ad unit of the mediation service and what the adapter keeps about it. Each kind of ad has
/// its own slot type that handles the service's events for that kind.
/// </summary>
internal abstract class AdSlot(IAdNetwork network, string unit, Log log)
{
    /// <summary>Where the adapter reports to the ads facade, in the events' log lines and calls.</summary>
    public const string Source = "mediation";

    protected IAdNetwork Network { get; } = network;

    protected string Unit { get; } = unit;

    protected Log Log { get; } = log;

    /// <summary>Subscribes this slot's handlers to the service's events.</summary>
    public abstract void Attach();

    /// <summary>Unsubscribes what <see cref="Attach"/> subscribed.</summary>
    public abstract void Detach();

    protected static string Code(int code) => code.ToString(CultureInfo.InvariantCulture);
}
