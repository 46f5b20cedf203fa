using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Services.Advertising;

/// <summary>The close button of a simulated full-screen ad.</summary>
public sealed class AdCloseButton : Component, IPointerClickHandler
{
    public SimulatedAdNetwork? Network { get; set; }

    public void OnPointerClick(PointerEventData e) => Network?.Close();
}
