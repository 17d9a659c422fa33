namespace Pipewright.Engine;

// What an element implements to be told of the pointer; Ui routes each event to the element pressed.

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public interface IDragHandler { void OnDrag(PointerEvent e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
