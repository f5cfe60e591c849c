/*
 * Keys by which PointerEventTrigger stores listeners and picks which to run.
 */
namespace QuilloFarm.Engine.UI;

public enum PointerEventKind { PointerDown, PointerUp, PointerClick, PointerEnter, PointerExit, BeginDrag, Drag, EndDrag }
