namespace Skyhook.Engine.UI;

// The UI events a component can take. The event system sends each one to the active, enabled
// components of the object it concerns that implement the interface.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Enter or the pad's A on the selected element.</summary>
public interface ISubmitHandler { void OnSubmit(); }

/// <summary>Escape or the pad's B while the element (or one inside it) is selected.</summary>
public interface ICancelHandler { void OnCancel(); }

/// <summary>An arrow key or d-pad push on the selected element; return true to keep it from moving the selection.</summary>
public interface IMoveHandler { bool OnMove(MoveDirection direction); }

public enum MoveDirection { Left, Right, Up, Down }
