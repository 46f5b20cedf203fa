using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>Covers the screen behind an open <see cref="Dropdown"/> list: a press outside the list
/// closes it and reaches nothing under it.</summary>
internal sealed class DropdownBlocker : Component, IPointerDownHandler
{
    public Dropdown? Owner { get; set; }

    public void OnPointerDown(PointerEventData e) => Owner?.Close();
}
