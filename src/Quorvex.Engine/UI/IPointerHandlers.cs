namespace Quorvex.Engine.UI;

/// <summary>The press went down on this widget (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>The press that began on this widget ended.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>A press and release on the same widget without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>The pointer moved onto / off the widget.</summary>
public interface IPointerEnterExitHandler
{
    void OnPointerEnter(PointerEventData e);

    void OnPointerExit(PointerEventData e);
}

/// <summary>Dragging: begin once the pointer has moved past the threshold, then every move, then the end.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);

    void OnDrag(PointerEventData e);

    void OnEndDrag(PointerEventData e);
}

/// <summary>The mouse wheel turned over the widget.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
