using Engine;
using Engine.Ui;

namespace Korv.Common
{
    /// <summary>Switches an object off as soon as it is created: its target, or its own object without one.</summary>
    public sealed class DeactivateHelper : Behaviour
    {
        public SceneObject? target;

        protected override void Awake() => (target ?? SceneObject).SetActive(false);
    }
}

namespace Korv
{
    /// <summary>Switches its object on and off; a click on the object switches it off.</summary>
    public sealed class SelfDisable : Behaviour, IClickHandler
    {
        public void Enable() => SceneObject.SetActive(true);

        public void Disable() => SceneObject.SetActive(false);

        /// <summary>The UI toolkit's click notification.</summary>
        public void OnClick() => Disable();
    }

    public static class CoroutineUtils
    {
        /// <summary>A wait that lets a routine go on after <paramref name="seconds"/> of game time.</summary>
        public static WaitForSeconds WaitForSeconds(float seconds) => new(seconds);
    }
}
