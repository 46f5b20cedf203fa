using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>
/// Shows plainly whether a rewarded-video button has a video to play: while its button is not
/// interactable it turns grey and hides its reward badge, and a press on it still reaches
/// <see cref="PressedUnavailable"/>, so the player is told why nothing plays instead of nothing
/// happening.
/// </summary>
public sealed class VideoButtonState : Component
{
    private Button _button = null!;
    private ButtonStyle _style;
    private SceneObject? _badge;
    private SceneObject _catcher = null!;
    private int _shown = -1;

    /// <summary>A press while no video is ready (the pointer or a key).</summary>
    public Action? PressedUnavailable { get; set; }

    public bool IsAvailable => _shown == 1;

    /// <summary>Watches <paramref name="button"/> (a kit button of <paramref name="style"/>), hiding <paramref name="badge"/> while it has nothing to give.</summary>
    public static VideoButtonState Attach(Button button, ButtonStyle style, SceneObject? badge)
    {
        var state = button.GameObject.AddComponent<VideoButtonState>();
        state._button = button;
        state._style = style;
        state._badge = badge;

        // The kit's disabled tint would only dim the face a little: the look is this component's.
        button.DisabledTint = Color.White;

        // Drawn last and on top, so it takes the press the button itself ignores while it is off.
        var catcher = new SceneObject(button.GameObject.Scene, "unavailable", button.Transform);
        catcher.AddComponent<RectTransform>().Stretch();
        catcher.AddComponent<Image>().Color = Color.Clear;
        catcher.AddComponent<ClickCatcher>().Clicked = () => state.PressedUnavailable?.Invoke();
        catcher.SetActive(false);
        state._catcher = catcher;
        return state;
    }

    /// <summary>A key press on the button while it has no video: the same as a click on it.</summary>
    public bool PressUnavailable()
    {
        if (_button.Interactable || !_button.IsActiveAndEnabled || !CanvasGroup.IsInteractable(GameObject))
        {
            return false;
        }

        PressedUnavailable?.Invoke();
        return true;
    }

    protected override void Update()
    {
        int available = _button.Interactable ? 1 : 0;
        if (available == _shown)
        {
            return;
        }

        _shown = available;
        UiKit.SetColors(_button, available == 1 ? UiKit.Palette.For(_style) : UiKit.Palette.Unavailable);
        _badge?.SetActive(available == 1);
        _catcher.SetActive(available == 0);
    }
}
