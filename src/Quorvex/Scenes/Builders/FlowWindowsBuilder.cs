using Quorvex.App;
using Quorvex.Engine.Scene;

namespace Quorvex.Scenes.Builders;

/// <summary>The windows of the hints and the level flow: the free-hints explainer, the hint shop and the replay offer.</summary>
public static class FlowWindowsBuilder
{
    public static void Build(Transform parent, GameController ui)
    {
        ReplayBuilder.Build(parent, ui);
        ShopBuilder.Build(parent, ui);
        FreeHintsBuilder.Build(parent, ui);
    }
}
