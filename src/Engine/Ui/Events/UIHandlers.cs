using System.Numerics;

namespace Engine.Ui;

// The handlers of the UI's pointer, key and toolkit messages. A behaviour receives a message by
// implementing its interface; the camera, the key bindings and the toolkit deliver them through
// UIMessenger to the enabled behaviours of the object concerned.

/// <summary>A tap (press and release on the same object without a drag).</summary>
public interface IClickHandler { void OnClick(); }

/// <summary>A second tap on the same object within the double-click time.</summary>
public interface IDoubleClickHandler { void OnDoubleClick(); }

/// <summary>The pointer (or a bound key) went down (true) or up (false) on the object.</summary>
public interface IPressHandler { void OnPress(bool pressed); }

/// <summary>The pointer came over (true) or left (false) the object.</summary>
public interface IHoverHandler { void OnHover(bool over); }

/// <summary>The object became (true) or stopped being (false) the selected one.</summary>
public interface ISelectHandler { void OnSelect(bool selected); }

/// <summary>A drag of the object began.</summary>
public interface IDragStartHandler { void OnDragStart(); }

/// <summary>The object is dragged by the delta in screen pixels.</summary>
public interface IDragHandler { void OnDrag(Vector2 delta); }

/// <summary>A drag of the object ended.</summary>
public interface IDragEndHandler { void OnDragEnd(); }

/// <summary>A dragged object came over this one.</summary>
public interface IDragOverHandler { void OnDragOver(SceneObject? dragged); }

/// <summary>A dragged object left this one.</summary>
public interface IDragOutHandler { void OnDragOut(SceneObject? dragged); }

/// <summary>A dragged object was let go over this one.</summary>
public interface IDropHandler { void OnDrop(SceneObject? dropped); }

/// <summary>A key press sent to the selected object.</summary>
public interface IKeyHandler { void OnKey(KeyCode key); }

/// <summary>The scroll wheel turned over the object.</summary>
public interface IScrollHandler { void OnScroll(float delta); }

/// <summary>The tooltip of the object is to be shown (true) or hidden (false).</summary>
public interface ITooltipHandler { void OnTooltip(bool show); }

/// <summary>The language changed: texts are to be looked up again.</summary>
public interface ILocalizeHandler { void OnLocalize(); }
