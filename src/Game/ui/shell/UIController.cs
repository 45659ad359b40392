using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The base of the UI's root controllers: one per class, built from its template under "UI/" by
/// <see cref="Ui.CreateAllComponents"/> and kept in the UI root's registry. Enabling and disabling a
/// controller switches its scene object on and off.
/// </summary>
public abstract class UIController : Behaviour
{
    protected override void Awake() => OnCreated();

    protected override void OnDestroy() => OnDestroyed();

    /// <summary>Runs when the controller's object is created.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Runs when the controller's object is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    public abstract void Reset();

    public virtual void Enable() => SceneObject.SetActive(true);

    public virtual void Disable() => SceneObject.SetActive(false);

    /// <summary>Whether the controller's object is active by its own flag.</summary>
    public new virtual bool Enabled => SceneObject.ActiveSelf;

    /// <summary>
    /// Called once by the UI root right after the controller's template is instantiated, or, for a
    /// controller that <see cref="BuildsPartsOnFirstUse"/>, by its first look-up.
    /// </summary>
    public virtual void CreateSubordinates() { }

    /// <summary>
    /// Whether the UI root leaves this controller's parts to its first look-up (<see cref="Ui.Get{T}"/>
    /// or <see cref="Ui.Require{T}"/>) instead of building them with the other controllers' at
    /// start-up: for a controller the map does not show, whose parts are costly to build.
    /// </summary>
    public virtual bool BuildsPartsOnFirstUse => false;

    /// <summary>Whether the parts are still left to the first look-up.</summary>
    public bool PartsDue { get; internal set; }

    /// <summary>Builds the parts left to the first look-up (<see cref="CreateSubordinates"/> unless overridden).</summary>
    protected internal virtual void BuildDueParts() => CreateSubordinates();

    /// <summary>Called on every root controller when the shell switches to a battle.</summary>
    public virtual void OnGoToSession() { }

    /// <summary>Called on every root controller when the shell switches to the map.</summary>
    public virtual void OnGoToMap() { }

    /// <summary>
    /// Instantiates the template "UI/" + <paramref name="templateName"/> under this controller; the new
    /// object keeps the template's own layer. A missing template is an error.
    /// </summary>
    public SceneObject CreateSubordinate(string templateName) => UiTemplates.Instantiate(templateName, Transform);

    /// <summary>
    /// Instantiates the template and returns its <typeparamref name="TK"/> (on the object, or else the
    /// first one below it) linked to this controller; null when the template holds none.
    /// </summary>
    public TK? CreateSubordinate<T, TK>(string templateName)
        where T : UIController
        where TK : UIControllerSubordinate<T>
    {
        var obj = CreateSubordinate(templateName);
        var sub = obj.GetComponent<TK>() ?? obj.GetComponentInChildren<TK>(true);
        if (sub == null) return null;
        sub.Controller = (T)this;
        return sub;
    }
}

/// <summary>A part of a root controller, created by it from a template and linked back to it.</summary>
public abstract class UIControllerSubordinate<T> : Behaviour where T : UIController
{
    private T? _controller;

    /// <summary>The root controller that created this part; reading it before it is set is an error.</summary>
    public virtual T Controller
    {
        get => _controller ?? throw new InvalidOperationException($"{GetType().Name} has no controller");
        set => _controller = value;
    }

    public virtual void Enable() => SceneObject.SetActive(true);

    public virtual void Disable() => SceneObject.SetActive(false);

    public virtual void Reset() { }

    public new virtual bool Enabled => SceneObject.ActiveSelf;
}
