using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>One entry of an open <see cref="Dropdown"/> list: a press on it chooses it, the pointer over it highlights it.</summary>
public sealed class DropdownItem : Component, IPointerClickHandler, IPointerEnterExitHandler
{
    public Dropdown? Owner { get; internal set; }

    public int Index { get; internal set; }

    public void OnPointerClick(PointerEventData e) => Owner?.Choose(Index);

    public void OnPointerEnter(PointerEventData e) => Owner?.HoverItem(Index);

    public void OnPointerExit(PointerEventData e)
    {
    }
}
