using System.Numerics;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Input;

/// <summary>
/// Delivers the frame's pointer events: the canvas sees them first (the topmost widget under the
/// pointer takes a press), then the topmost collider; components may still poll the raw state.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>Movement in window pixels after which a press becomes a drag and no longer clicks.</summary>
    public const float DragThreshold = 10f;

    private readonly DrawListBuilder _order = new();
    private readonly PointerEventData _event = new();
    private Component? _pressHandler;
    private Component? _dragHandler;
    private SceneObject? _pressObject;
    private SceneObject? _colliderTarget;
    private Component? _hovered;
    private Vector2 _lastPosition;

    /// <summary>The widget object the current press went to, if any.</summary>
    public SceneObject? PressedWidget => _pressObject;

    public void Route(Scene.Scene scene, InputState input)
    {
        var pos = input.PointerPosition;
        _event.Position = pos;
        _event.Delta = pos - _lastPosition;
        _lastPosition = pos;

        if (input.PointerPressed)
        {
            Press(scene, input, pos);
        }
        else if (input.PointerHeld && _pressObject != null && _event.Delta != Vector2.Zero)
        {
            Move(pos);
        }

        if (input.PointerReleased)
        {
            Release(scene, pos);
        }

        if (input.Wheel != 0)
        {
            var hit = UiRaycaster.Raycast(_order, scene, pos, out var canvas);
            if (hit != null && Find<IScrollHandler>(hit.GameObject) is { } scroll)
            {
                _event.Canvas = canvas;
                _event.ScrollDelta = input.Wheel;
                ((IScrollHandler)scroll).OnScroll(_event);
            }
        }

        UpdateHover(scene, input, pos);
    }

    /// <summary>Forgets a press whose widget went away (a scene switch).</summary>
    public void Reset()
    {
        _pressHandler = _dragHandler = _hovered = null;
        _pressObject = _colliderTarget = null;
    }

    private static Component? Find<T>(SceneObject from)
        where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return components[i];
                }
            }

            if (t.GameObject.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>The component a press on <paramref name="from"/> goes to: its own or its nearest ancestor's within its canvas.</summary>
    internal static Component? FindPressHandler(SceneObject from)
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is IPointerDownHandler or IPointerClickHandler or IPointerUpHandler && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    private void Press(Scene.Scene scene, InputState input, Vector2 pos)
    {
        var hit = UiRaycaster.Raycast(_order, scene, pos, out var canvas);
        if (hit != null)
        {
            input.PressTakenByUi = true;
            _pressObject = hit.GameObject;
            _pressHandler = FindPressHandler(hit.GameObject);
            _dragHandler = Find<IDragHandler>(hit.GameObject);
            _event.Canvas = canvas;
            _event.PressPosition = pos;
            _event.EligibleForClick = true;
            _event.Dragging = false;
            (_pressHandler as IPointerDownHandler)?.OnPointerDown(_event);
            return;
        }

        var cam = scene.MainCamera;
        if (cam == null)
        {
            return;
        }

        var world = cam.ScreenToWorld(pos);
        var collider = Physics2D.RaycastPoint(scene, new Vector2(world.X, world.Y));
        if (collider == null)
        {
            return;
        }

        _colliderTarget = collider.GameObject;
        var components = _colliderTarget.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerTarget t && components[i].IsActiveAndEnabled)
            {
                t.OnPointerDown();
            }
        }
    }

    private void Move(Vector2 pos)
    {
        if (_dragHandler == null)
        {
            return;
        }

        if (!_event.Dragging)
        {
            if (Vector2.Distance(pos, _event.PressPosition) < DragThreshold)
            {
                return;
            }

            _event.Dragging = true;
            _event.EligibleForClick = false;
            ((IDragHandler)_dragHandler).OnBeginDrag(_event);
        }

        if (_dragHandler.IsActiveAndEnabled)
        {
            ((IDragHandler)_dragHandler).OnDrag(_event);
        }
    }

    private void Release(Scene.Scene scene, Vector2 pos)
    {
        if (_pressObject != null)
        {
            var handler = _pressHandler;
            (handler as IPointerUpHandler)?.OnPointerUp(_event);
            if (_event.Dragging && _dragHandler != null)
            {
                ((IDragHandler)_dragHandler).OnEndDrag(_event);
            }

            if (_event.EligibleForClick && handler is IPointerClickHandler click && handler.IsActiveAndEnabled)
            {
                var hit = UiRaycaster.Raycast(_order, scene, pos, out _);
                if (hit != null && FindPressHandler(hit.GameObject) == handler)
                {
                    click.OnPointerClick(_event);
                }
            }

            _event.Dragging = false;
            _pressObject = null;
            _pressHandler = _dragHandler = null;
        }

        if (_colliderTarget != null)
        {
            var target = _colliderTarget;
            _colliderTarget = null;
            if (!target.IsDestroyed)
            {
                var components = target.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is IPointerTarget t && !components[i].IsDestroyed)
                    {
                        t.OnPointerUp();
                    }
                }
            }
        }
    }

    private void UpdateHover(Scene.Scene scene, InputState input, Vector2 pos)
    {
        if (_event.Delta == Vector2.Zero && !input.PointerPressed && !input.PointerReleased &&
            (_hovered == null || _hovered.IsActiveAndEnabled))
        {
            return;
        }

        Component? now = null;
        if (input.PointerInWindow)
        {
            var hit = UiRaycaster.Raycast(_order, scene, pos, out var canvas);
            now = hit == null ? null : Find<IPointerEnterExitHandler>(hit.GameObject);
            _event.Canvas = canvas;
        }

        if (now == _hovered)
        {
            return;
        }

        if (_hovered is IPointerEnterExitHandler old && !_hovered.IsDestroyed)
        {
            old.OnPointerExit(_event);
        }

        _hovered = now;
        (now as IPointerEnterExitHandler)?.OnPointerEnter(_event);
    }
}
