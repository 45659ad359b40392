/*
 * Plays timed effects over the infocard as coroutines and puts the card's new state into the
 * window while the effect covers it. BuildEffects comes first: it creates the camera node,
 * container and fuse scene that the later methods switch on and off. Evolve and fuse each have a
 * setup part and a continuation that waits EffectLength, shows the result on the centre view and
 * removes the scene; the shard burst does all of it in one routine. Stored routine handles, the
 * input-lock flag and the music flag are shared, so that a skip, a normal end or StopEffects can
 * each undo exactly what is still in force.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The three presentations the infocard plays after a card improvement the collection has already
/// made: the shard assembly (skipped by any touch), the evolve scene (never cut short) and the fuse
/// sequence (skippable). Each ends in one of four ways — it finishes, it is skipped, its template
/// fails to load, or the window closes — and every end clears its flag and the stored stat gains,
/// gives back the input it locked and shows the buttons again.
/// </summary>
public sealed partial class NewInfocard
{
    /// <summary>
    /// Real seconds between the start of a fuse or evolve continuation and the result appearing on
    /// the centre view.
    /// </summary>
    public const float EffectLength = 4.5f;
    /// <summary>
    /// Counted in real seconds from the moment the burst is shown, so loading time comes on top.
    /// </summary>
    public const float ShardLength = 2f;
    public const float ShardScale = 0.115f;
    /// <summary>
    /// Applied to x and y only; z stays 1.
    /// </summary>
    public const float EvolveScale = 100f;

    private SceneObject? _buttonsFrame;
    private SceneObject? _fuseAnimationsContainer;
    /// <summary>
    /// Parent of the effects container, so what lies in the container is visible only while both
    /// nodes are active.
    /// </summary>
    private SceneObject? _fuseAnimationCamera;
    private SceneObject? _fuseAnimation;
    private InfocardView? _fuseAnimationView;
    private SceneObject? _shardInstance;
    private Animation? _shardAnimation;
    private SceneObject? _evoleAnimation;
    private InfocardView? _evolveAnimationView;
    /// <summary>
    /// The four handles are kept so that a skip or StopEffects can stop a routine from outside; a
    /// routine that ends by itself sets its own handle back to null.
    /// </summary>
    private RoutineHandle? _shardRoutine;
    private RoutineHandle? _fuseContinuation;
    private RoutineHandle? _evolveRoutine;
    private RoutineHandle? _evolveContinuation;
    /// <summary>
    /// Records that this window took the input lock, which lets every end call UnlockForEffect
    /// without checking whether a lock was taken.
    /// </summary>
    private bool _effectHoldsInputLock;
    private bool _musicLowered;

    /// <summary>The fuse effect object of the window (hidden while no fuse sequence plays).</summary>
    public SceneObject? FuseAnimation => _fuseAnimation;

    public InfocardView? FuseAnimationView => _fuseAnimationView;

    /// <summary>The loaded evolve scene while it exists.</summary>
    public SceneObject? EvolveAnimation => _evoleAnimation;

    /// <summary>The loaded shard burst while it exists.</summary>
    public SceneObject? ShardInstance => _shardInstance;

    public SceneObject? FuseAnimationsContainer => _fuseAnimationsContainer;

    public SceneObject? ButtonsFrame => _buttonsFrame;

    /// <summary>Whether an effect holds the whole-input lock now.</summary>
    public bool EffectHoldsInputLock => _effectHoldsInputLock;

    // The effect objects of the window's own template: the fuse scene with its face and skip
    // control, and the holder of the loaded shard burst.
    private void BuildEffects()
    {
        InfocardEffectTemplates.RegisterResources();
        _buttonsFrame = SceneObject.AddChild("ButtonsFrame");
        _fuseAnimationCamera = SceneObject.AddChild("FuseAnimationCamera");
        _fuseAnimationsContainer = _fuseAnimationCamera.AddChild("FuseAnimationsContainer");
        _fuseAnimationCamera.SetActive(false);
        _fuseAnimationsContainer.SetActive(false);
        _fuseAnimation = SceneObject.AddChild("FuseAnimation");
        UISprite backdrop = UiTemplates.AddSprite(_fuseAnimation, "Backdrop", new Color(0.05f, 0.12f, 0.1f, 1f), 2000, 1000, 12);
        UiTemplates.AddSprite(_fuseAnimation, "Glow", new Color(0.3f, 0.95f, 0.55f, 1f), 960, 660, 13);
        UITools.AddWidgetCollider(backdrop.SceneObject);
        // The collider makes the backdrop receive taps, so a tap on it while the fuse scene is
        // shown reaches OnSkipFuse.
        ScreenWidgets.BindTap(backdrop.SceneObject, OnSkipFuse);
        SceneObject face = UiTemplates.Instantiate(InfocardView.Template, _fuseAnimation.Transform);
        face.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        // Lifts the face over the scene behind it: a widget at depth 0 ends at 14, above the
        // backdrop at 12 and the glow at 13. The shift is the same for all widgets, so their order
        // among themselves is kept.
        foreach (UIWidget widget in face.GetComponentsInChildren<UIWidget>(true))
        {
            widget.Depth += 14;
        }
        _fuseAnimationView = face.GetComponent<InfocardView>();
        _fuseAnimation.SetActive(false);
    }

    /// <summary>
    /// Left, centre, right, with views that do not exist left out by OfType.
    /// </summary>
    private IEnumerable<InfocardView> Views => new[] { _leftView, _centerView, _rightView }.OfType<InfocardView>();

    /// <summary>
    /// Takes the lock at most once: a second call while it is held does nothing, so a single
    /// UnlockForEffect is enough to give it back.
    /// </summary>
    private void LockForEffect()
    {
        if (!_effectHoldsInputLock)
        {
            _effectHoldsInputLock = true;
            Ui.LockInput();
        }
    }

    private void UnlockForEffect()
    {
        if (_effectHoldsInputLock)
        {
            _effectHoldsInputLock = false;
            Ui.UnLockInput();
        }
    }

    /// <summary>
    /// The flag is set even without an audio manager; ResetMusic then only clears it. Repeated
    /// calls do not lower the volume further, because 0.2 is an absolute value.
    /// </summary>
    private void LowerMusic()
    {
        _musicLowered = true;
        AudioManager.Instance?.SetMusicVolume(0.2f);
    }

    private void ResetMusic()
    {
        if (_musicLowered)
        {
            _musicLowered = false;
            AudioManager.Instance?.ResetMusicVolume();
        }
    }

    private void HideButtons() => InfocardClips.Play(_buttonsFrame, InfocardClips.HideButtons);

    private void ShowButtons()
    {
        if (_buttonsFrame is not null)
        {
            InfocardClips.Play(_buttonsFrame, InfocardClips.ShowButtons);
        }
    }

    /// <summary>
    /// Destroys the content of the effects container and forgets the shard burst, which lives
    /// there. Both fields must be cleared with it, or later code would work on a destroyed object.
    /// </summary>
    private void EmptyContainer()
    {
        if (_fuseAnimationsContainer is null)
        {
            return;
        }
        Transform container = _fuseAnimationsContainer.Transform;
        // Runs from the last child down because DestroyImmediate takes the child out at once and
        // shifts those behind it: with three children the indices are 2, 1, 0, and none is
        // skipped.
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            Engine.SceneObject.DestroyImmediate(container.GetChild(i).SceneObject);
        }
        _shardInstance = null;
        _shardAnimation = null;
    }

    /// <summary>
    /// Shows the cards next to the given one at the sides, the next on the right and the previous
    /// on the left. A side without a neighbour, or whose neighbour has no card, is left as it was.
    /// </summary>
    private void FillSidesWithNeighbours(ICardInstance card)
    {
        if (Context is not { } context)
        {
            return;
        }
        if (_rightView is not null && GetNextCard(false, card) is { Card: { } next } right)
        {
            FillSide(_rightView, right, next, context);
        }
        if (_leftView is not null && GetNextCard(true, card) is { Card: { } prev } left)
        {
            FillSide(_leftView, left, prev, context);
        }
    }

    // ----- shard assembly -----

    /// <summary>The shard burst: loaded on demand, shown for 2 seconds over the face, then released.</summary>
    public IEnumerator ShardAnimation()
    {
        LockForEffect();
        Animations.StartAssemble();
        LoaderJob<SceneObject>? job = Core.Loader?.LoadAsyncAsset<SceneObject>(InfocardEffectTemplates.ShardTemplate, null);
        // The window is being shown: whatever the load says, it is answered from the next frame on.
        yield return null;
        // A missing loader gives a null job, which falls through this loop and is handled as a
        // failed load below.
        while (job is { IsDone: false })
        {
            yield return null;
        }
        if (job is null || !string.IsNullOrEmpty(job.Error))
        {
            Log.Error(LogChannels.Streaming, "Core.Loader returned null while loading prefab shard prefab");
            Animations.EndAssemble();
            UnlockForEffect();
            // The handle is cleared before OnClose, so that closing cannot try to stop this
            // routine from inside itself.
            _shardRoutine = null;
            OnClose();
            yield break;
        }
        if (job.Asset is not SceneObject template || _fuseAnimationsContainer is null)
        {
            // Nothing to show: the next touch skips the presentation and gives the input back.
            yield break;
        }
        // The container is a child of the camera node, so both have to be switched on before the
        // burst can be seen.
        _fuseAnimationCamera?.SetActive(true);
        _fuseAnimationsContainer.SetActive(true);
        _shardInstance = Engine.SceneObject.Instantiate(template, _fuseAnimationsContainer.Transform, template.Name);
        _shardInstance.Transform.LocalScale = new Vector3(ShardScale, ShardScale, 1f);
        _shardInstance.Transform.LocalPosition = new Vector3(0, 400, 0);
        _shardInstance.SetActive(true);
        _shardAnimation = InfocardClips.Ensure(_shardInstance, InfocardClips.ShardLavaflow);
        _shardAnimation.Play(InfocardClips.ShardLavaflow);
        _centerView?.PlayShardAnimation();
        Ui.PlaySound("shard_1");
        yield return new WaitForRealSeconds(ShardLength);
        // The instance can be gone by now, since EmptyContainer may have destroyed it during the
        // wait.
        _shardInstance?.SetActive(false);
        _fuseAnimationCamera?.SetActive(false);
        _fuseAnimationsContainer.SetActive(false);
        Animations.EndAssemble();
        _shardRoutine = null;
        UnloadTemplate(InfocardEffectTemplates.ShardTemplate);
        UnlockForEffect();
    }

    /// <summary>A touch during the shard presentation ends it at once (also while its template still loads).</summary>
    public void SkipAssembleAnimation()
    {
        _centerView?.SkipAssembleAnimation();
        Animations.EndAssemble();
        // Stops the routine before its objects are hidden and released; otherwise it could still
        // instantiate the burst, or finish a second time, after the skip.
        StopRoutine(_shardRoutine);
        _shardRoutine = null;
        _shardInstance?.SetActive(false);
        _fuseAnimationCamera?.SetActive(false);
        _fuseAnimationsContainer?.SetActive(false);
        Ui.StopSound();
        UnlockForEffect();
        UnloadTemplate(InfocardEffectTemplates.ShardTemplate);
    }

    // ----- evolve -----

    /// <summary>The evolve panel evolved the card (and asked for a commit): the evolve scene presents it.</summary>
    public void OnEvolveUpdateAll(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        // In an inactive window no scene is started, and the call has no effect.
        if (SceneObject.ActiveInHierarchy)
        {
            _evolveRoutine = StartRoutine(EvolveAnimationSequence(card));
        }
    }

    /// <summary>
    /// Loads the evolve scene under the input lock, shows it and fills the window with the evolved
    /// card behind it. The centre view stays hidden until EvolveContinuation brings it back with
    /// the result.
    /// </summary>
    public IEnumerator EvolveAnimationSequence(ICardInstance card)
    {
        LockForEffect();
        Animations.StartEvolve();
        if (_centerView is not null)
        {
            _centerView.SceneObject.SetActive(false);
            _centerView.SetCard(card, card.CardType, null, ViewMode.Fuse, OpenedFromPlace.Collection);
            _centerView.SceneObject.SetActive(false);
        }
        HideButtons();
        FillSidesWithNeighbours(card);
        LoaderJob<SceneObject>? job = Core.Loader?.LoadAsyncAsset<SceneObject>(InfocardEffectTemplates.EvolveTemplate, null);
        while (job is { IsDone: false })
        {
            yield return null;
        }
        // The pause follows the loading, so the scene appears at least one second after the
        // buttons begin to hide, however fast the load is.
        yield return new WaitForRealSeconds(1f);
        // The timer starts together with the scene, so the result comes about 4.5 seconds after
        // the scene appears. If the load failed there is no scene, and the continuation ends at
        // its own check without touching the window.
        _evolveContinuation = StartRoutine(EvolveContinuation(card));
        if (job is null || !string.IsNullOrEmpty(job.Error) || job.Asset is not SceneObject template)
        {
            Log.Error(LogChannels.Streaming, "Core.Loader returned null while loading prefab evolve prefab");
            Animations.EndEvolve();
            UnlockForEffect();
            _evolveRoutine = null;
            OnClose();
            yield break;
        }
        _evoleAnimation = Engine.SceneObject.Instantiate(template, Transform, template.Name);
        _evoleAnimation.Transform.LocalScale = new Vector3(EvolveScale, EvolveScale, 1f);
        _evoleAnimation.Transform.LocalPosition = Vector3.Zero;
        _evolveAnimationView = _evoleAnimation.GetComponentsInChildren<InfocardView>(true).FirstOrDefault();
        _evoleAnimation.SetActive(true);
        _evolveAnimationView?.SetCard(card, card.CardType, null, ViewMode.Info, OpenedFromPlace.Collection);
        _evolveAnimationView?.ShowEvolveResultInDescription();
        LowerMusic();
        Ui.PlaySound("evolve");
        UpdateAllInfo(card, null, false);
        SetMode(ViewMode.Info);
        // Hidden again after the update, so that the face does not show beside the scene before
        // its time.
        _centerView?.SceneObject.SetActive(false);
        _evolveRoutine = null;
        // The lock covers only loading and setup. The remaining seconds run with input free, so
        // the window can be closed meanwhile, and the continuation has to check that its scene
        // still exists.
        UnlockForEffect();
    }

    /// <summary>The evolve scene has no skip: a touch on it changes nothing.</summary>
    public void OnSkipEvolve()
    {
    }

    private IEnumerator EvolveContinuation(ICardInstance card)
    {
        yield return new WaitForRealSeconds(EffectLength);
        // The scene was removed or hidden during the wait, so whoever did that has taken over the
        // clean-up.
        if (_evoleAnimation is null || !_evoleAnimation.ActiveSelf)
        {
            _evolveContinuation = null;
            yield break;
        }
        ShowResultOnCentre(card);
        _centerView?.ShowEvolveResultInDescription();
        // Lets one frame end with the result already on the centre view before the scene over it
        // is removed, so there is no gap between the two.
        yield return WaitForEndOfFrame.Instance;
        _evoleAnimation?.SetActive(false);
        ShowButtons();
        ResetMusic();
        Animations.EndEvolve();
        _evolveContinuation = null;
        UnloadTemplate(InfocardEffectTemplates.EvolveTemplate);
    }

    /// <summary>
    /// Common last step of evolve and fuse: reactivates the centre view, gives it the improved card
    /// and starts its stat animation. Callers add their own result description afterwards.
    /// </summary>
    private void ShowResultOnCentre(ICardInstance card)
    {
        if (_centerView is null || Context is null)
        {
            return;
        }
        _centerView.SceneObject.SetActive(true);
        _centerView.SetCard(card, card.CardType, null, ViewMode.Info, OpenedFromPlace.Collection);
        _centerView.ShowStatsAnimated();
    }

    // ----- fuse -----

    /// <summary>The fuse panel fused the card (and asked for a commit): the fuse sequence presents it.</summary>
    public void OnFuseUpdateAll(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        RefreshCollectionAfterFuse(card);
        Animations.StartFuse();
        LowerMusic();
        EmptyContainer();
        _fuseAnimationsContainer?.SetActive(true);
        if (_centerView is not null)
        {
            _centerView.SceneObject.SetActive(true);
            _centerView.SetCard(card, card.CardType, null, ViewMode.Fuse, OpenedFromPlace.Collection);
        }
        HideButtons();
        FillSidesWithNeighbours(card);
        if (_fuseAnimation is not null && _fuseAnimationView is not null)
        {
            _fuseAnimation.SetActive(true);
            _fuseAnimationView.SetCard(card, card.CardType, null, ViewMode.Info, OpenedFromPlace.Collection);
            _fuseAnimationView.ShowFuseResultInDescription();
            // The view runs this routine itself, so it is started only when the view is active in
            // the hierarchy.
            if (_fuseAnimationView.SceneObject.ActiveInHierarchy)
            {
                _fuseAnimationView.StartRoutine(_fuseAnimationView.PlayFuseAnimation());
            }
        }
        UpdateAllInfo(card, null, false);
        SetMode(ViewMode.Info);
        _centerView?.ShowFuseResultInDescription();
        _centerView?.SceneObject.SetActive(false);
        // A fuse begun while an earlier one still plays drops the old timer, which would otherwise
        // end the new scene too soon and show the earlier card.
        StopRoutine(_fuseContinuation);
        _fuseContinuation = SceneObject.ActiveInHierarchy ? StartRoutine(FuseContinuation(card)) : null;
    }

    private IEnumerator FuseContinuation(ICardInstance card)
    {
        yield return new WaitForRealSeconds(EffectLength);
        // A fuse scene that is already hidden has been ended elsewhere, and the result must not be
        // shown twice.
        if (_fuseAnimation is null || !_fuseAnimation.ActiveSelf)
        {
            _fuseContinuation = null;
            yield break;
        }
        ShowResultOnCentre(card);
        _centerView?.ShowFuseResultInDescription();
        if (_centerView is { } centre && centre.SceneObject.ActiveInHierarchy)
        {
            centre.StartRoutine(centre.ShowCountAnimated());
        }
        yield return WaitForEndOfFrame.Instance;
        _fuseContinuation = null;
        _fuseAnimation?.SetActive(false);
        ShowButtons();
        EmptyContainer();
        _fuseAnimationsContainer?.SetActive(false);
        ResetMusic();
        Animations.EndFuse();
    }

    /// <summary>The fuse scene's skip: the result shows at once, and no second result follows later.</summary>
    public void OnSkipFuse()
    {
        // Returns only if neither the flag nor the scene says that a fuse is playing; one of them
        // is enough to go on with the clean-up.
        if (!Animations.FuseAnimationPlaying && _fuseAnimation?.ActiveSelf != true)
        {
            return;
        }
        StopRoutine(_fuseContinuation);
        _fuseContinuation = null;
        // The skip receives no card, so it takes the one OnFuseUpdateAll put into the fuse scene's
        // face.
        if (_fuseAnimationView?.CardInstance is { } card)
        {
            ShowResultOnCentre(card);
            _centerView?.ShowFuseResultInDescription();
        }
        _fuseAnimation?.SetActive(false);
        ShowButtons();
        EmptyContainer();
        _fuseAnimationsContainer?.SetActive(false);
        Animations.EndFuse();
        ResetMusic();
        Ui.StopSound();
    }

    // ----- delayed mode switch -----

    /// <summary>Hides the face's stats, then after the delay switches the window to the mode with the side cards refilled.</summary>
    public IEnumerator SwitchModeDelayed(ViewMode mode, float delay)
    {
        // Starting the hide before the wait gives it the length of the delay to play.
        _centerView?.HideAllStatsAnimated();
        yield return new WaitForRealSeconds(delay);
        SetMode(mode);
        _centerView?.HideAllStatsAnimated();
        _centerView?._btnSettings?.SetActive(false);
        _centerView?._btnShare?.SetActive(false);
        if (_centerView?.CardInstance is { } card && Ui.Get<WindowController>()?.CollectionWindow is { } collection)
        {
            // The tab follows the kind of the card now on the centre view, read after the delay,
            // so a card changed meanwhile is respected.
            collection.GetTab(CollectionWindow.GetKindFromCard(card)).Mode = CollectionWindow.Mode.CollectionWithInfo;
        }
        UpdateSideCards();
    }

    // ----- ends -----

    private void UnloadTemplate(string name)
    {
        if (name == InfocardEffectTemplates.EvolveTemplate)
        {
            if (_evoleAnimation is not null && !_evoleAnimation.IsDestroyed)
            {
                Engine.SceneObject.DestroyImmediate(_evoleAnimation);
            }
            _evoleAnimation = null;
            _evolveAnimationView = null;
        }
        else
        {
            if (_shardInstance is not null && !_shardInstance.IsDestroyed)
            {
                Engine.SceneObject.DestroyImmediate(_shardInstance);
            }
            _shardInstance = null;
            _shardAnimation = null;
        }
        Core.Loader?.Unload(name);
        // Forces a collection right away, which can cost a noticeable pause; it falls at the end
        // of an effect and not during one.
        GC.Collect();
    }

    // Every show starts clean: no effect of an earlier card is left running or shown.
    private void EndEffectsOnShow()
    {
        StopEffects();
        Animations.EndAll();
    }

    // Closing the window ends whatever runs: flags, gains, lock, music, the loaded templates.
    private void EndEffectsOnClose()
    {
        StopEffects();
        Animations.EndAll();
    }

    /// <summary>
    /// Brings all three presentations back to rest from any point. Routines are stopped first, so
    /// that none resumes on objects destroyed below. Calling it with nothing running is allowed,
    /// since each step checks its object, handle or flag.
    /// </summary>
    private void StopEffects()
    {
        foreach (RoutineHandle? handle in new[] { _shardRoutine, _fuseContinuation, _evolveRoutine, _evolveContinuation })
        {
            StopRoutine(handle);
        }
        _shardRoutine = _fuseContinuation = _evolveRoutine = _evolveContinuation = null;
        _fuseAnimation?.SetActive(false);
        EmptyContainer();
        _fuseAnimationsContainer?.SetActive(false);
        _fuseAnimationCamera?.SetActive(false);
        if (_evoleAnimation is not null)
        {
            UnloadTemplate(InfocardEffectTemplates.EvolveTemplate);
        }
        // EmptyContainer has already destroyed the burst, so only the template is left to release,
        // and only if the loader holds it.
        if (Core.Loader?.Get(InfocardEffectTemplates.ShardTemplate) is not null)
        {
            Core.Loader.Unload(InfocardEffectTemplates.ShardTemplate);
        }
        if (_buttonsFrame is not null)
        {
            InfocardClips.Finish(_buttonsFrame, InfocardClips.HideButtons);
            // Set directly, so the buttons are back at full size even when the effect was cut off
            // before ShowButtons.
            _buttonsFrame.Transform.LocalScale = Vector3.One;
        }
        ResetMusic();
        UnlockForEffect();
    }
}
