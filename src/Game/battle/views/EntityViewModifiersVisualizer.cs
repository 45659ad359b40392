/*
 * Effects and tints reach the view by two separate paths here. Stat changes raise an event that
 * only notes the modifier type, and the next Update reads each noted stat, picks the effect name
 * and starts or ends the effect through the view. Colour and shader effects call in directly and
 * work on per-renderer material copies, which are made on first need and kept beside the shared
 * originals so that either set can be put back. The view leaves skinned mesh batching before its
 * materials are touched and may rejoin once neither tint nor shader swap is left. Dispose ends the
 * event subscription and makes later updates do nothing.
 */
using System.Collections.Frozen;
using Engine;
using Korv.Utils;

namespace Korv;

/// <summary>
/// Shows an entity's status conditions on its view: an effect per visible modifier while its stat is
/// positive, dig effects when the entity goes underground or comes up, a tint of the model by the
/// colour of highest priority, and shader swaps asked for by shader effects.
/// </summary>
public sealed class EntityViewModifiersVisualizer
{
    /// <summary>The status effect of each visible modifier type, in table order.</summary>
    public static readonly IReadOnlyList<(ModifierTypes Type, string Fx)> ModifierFxDict =
    [
        (ModifierTypes.Poisoned, "poison_fx"),
        (ModifierTypes.Accelerated, "accelerate_fx"),
        (ModifierTypes.Slowed, "slowed_fx"),
        (ModifierTypes.Burn, "fire_fx"),
        (ModifierTypes.Bleed, "bleeding_fx"),
        (ModifierTypes.Lulling, "sleep_fx"),
        (ModifierTypes.Stealth, "invisible_fx"),
        (ModifierTypes.Defended, "defence_fx"),
        (ModifierTypes.Frozen, "frost_fx"),
        (ModifierTypes.Underground, "underground_fx"),
        (ModifierTypes.Cursed, "curse_fx"),
        (ModifierTypes.PriorityTarget, "priority_target_fx"),
        (ModifierTypes.InFog, "infog_fx"),
        (ModifierTypes.InNight, "night_fx"),
        (ModifierTypes.Misfired, "misfire_fx"),
        (ModifierTypes.Buffed, "buff_fx"),
        (ModifierTypes.Buffed2, "aim_fx"),
        (ModifierTypes.Radiation, "radiation_fx"),
        (ModifierTypes.Silence, "infog_fx"),
        (ModifierTypes.Fear, "fear_fx"),
        (ModifierTypes.OnGround, "on_ground_fx"),
        (ModifierTypes.Recover, "recover_fx"),
        (ModifierTypes.BuffImmune, "buffimmune_fx"),
        (ModifierTypes.AntiFog, "highlighted_fx"),
        (ModifierTypes.TrueVision, "vision_fx"),
        (ModifierTypes.Deadliness, "deadliness_fx"),
    ];

    public const string DefenceTowerFx = "defence_tower_fx";
    public const string DigInFx = "digin_fx";
    public const string DigOutFx = "digout_fx";

    /// <summary>A stat at this value leaves its effect as it is.</summary>
    private const float Untouched = 9999f;

    /// <summary>
    /// Built from ModifierFxDict, so it must stay declared below it: static initialisers run in
    /// textual order. ToDictionary throws if a type is listed twice in the table.
    /// </summary>
    private static readonly FrozenDictionary<ModifierTypes, string> s_names = ModifierFxDict.ToDictionary(p => p.Type, p => p.Fx).ToFrozenDictionary();

    private EntityView? _view;
    private Entity? _entity;
    private readonly Renderer[] _renderers;
    /// <summary>
    /// Keyed by effect name and not by modifier type, so types that share an effect share one
    /// entry.
    /// </summary>
    private readonly Dictionary<string, FxController?> _activeModifiersFxDict = new(StringComparer.Ordinal);
    private readonly Dictionary<ModifierTypes, string>? _overrides;
    /// <summary>
    /// Types waiting for the next Update. As a set it folds repeated changes of one stat between
    /// two updates into a single look at its latest value.
    /// </summary>
    private readonly HashSet<ModifierTypes> _changingSet = [];
    private readonly List<ModifierTypes> _changing = [];
    /// <summary>
    /// True until the first Update that has work is over; it keeps dig effects from playing for the
    /// state the entity starts in.
    /// </summary>
    private bool _start = true;
    private PriorityList<FxColor>? _fxColors;
    private Color _matColor = Color.White;
    /// <summary>
    /// Both arrays run parallel to _renderers, then by material slot. A null entry means that
    /// renderer has not been copied yet.
    /// </summary>
    private Material?[]?[]? _renderersNewMaterials;
    private Material?[]?[]? _renderersDefaultMaterials;
    /// <summary>
    /// Set when a restore puts the default shader back and cleared by SetShader. It tells whether
    /// losing the last tint may bring back the shared materials and batching.
    /// </summary>
    private bool _defaultShader;

    public EntityViewModifiersVisualizer(EntityView view, EntityViewFxs entityViewFxs)
    {
        _view = view;
        _entity = view.Owner;
        _renderers = view.Renderers;
        if (entityViewFxs.OverrideFx is { Length: > 0 } pairs)
        {
            _overrides = [];
            foreach ((ModifierTypes type, string fx) in pairs)
            {
                // A type may be overridden once per template; a second entry for it throws here
                // instead of silently winning or losing.
                if (!_overrides.TryAdd(type, fx))
                {
                    throw new ArgumentException($"The view effects name {type} twice in their overrides");
                }
            }
        }
        if (_entity is not null && _entity.Modifiers.Flags.Is(EntityFlags.Tower))
        {
            _overrides ??= [];
            // TryAdd keeps an override for Defended that the template already gave, so the tower
            // default only fills a gap.
            _overrides.TryAdd(ModifierTypes.Defended, DefenceTowerFx);
        }
        foreach ((ModifierTypes type, string _) in ModifierFxDict)
        {
            // Every table type starts as changed, so the first Update also shows conditions that
            // were in force before the subscription below.
            _changingSet.Add(type);
        }
        if (_entity is not null)
        {
            _entity.Modifiers.VisualModifierChanged += HandleVisualModifierChanged;
        }
    }

    /// <summary>The effects shown now, by name (a null effect blocks further attempts until removed).</summary>
    public IReadOnlyDictionary<string, FxController?> ActiveModifierFxs => _activeModifiersFxDict;

    /// <summary>The tint last applied.</summary>
    public Color MaterialColor => _matColor;

    /// <summary>The colours in force, lowest priority first.</summary>
    public IReadOnlyList<FxColor> Colors => _fxColors?.Items ?? [];

    /// <summary>
    /// Only notes the type; the stat is read in Update. Changes are dropped once the entity is
    /// pending destruction or this object is disposed.
    /// </summary>
    public void HandleVisualModifierChanged(ModifierTypes modType)
    {
        if (_entity is { State: not EntityStates.PendingDestroy })
        {
            _changingSet.Add(modType);
        }
    }

    /// <summary>The table's effect for the type, replaced by an override; null for a type the table lacks.</summary>
    public string? GetFxName(ModifierTypes modType)
    {
        if (!s_names.TryGetValue(modType, out string? name))
        {
            return null;
        }
        return _overrides is not null && _overrides.TryGetValue(modType, out string? replaced) ? replaced : name;
    }

    /// <summary>
    /// Returns true only when the set of active effects changed, which Update uses to decide on dig
    /// effects. An empty name, the skip flag or a disposed visualizer leaves everything as it is.
    /// </summary>
    public bool UpdateModifierFx(bool show, bool skip, string? fxName)
    {
        if (string.IsNullOrEmpty(fxName) || skip || _view is null)
        {
            return false;
        }
        if (show)
        {
            if (_activeModifiersFxDict.ContainsKey(fxName))
            {
                return false;
            }
            FxController? fx = _view.PlayFx(fxName);
            if (fx is not null)
            {
                fx.Key = fxName;
            }
            // A null result is stored too, so a name the view could not play is not tried again at
            // each change of the stat.
            _activeModifiersFxDict[fxName] = fx;
            return true;
        }
        if (!_activeModifiersFxDict.Remove(fxName, out FxController? shown))
        {
            return false;
        }
        if (shown is not null)
        {
            // Only marks the effect; the view reaps it later. The entry is already gone, so the
            // same name can be played again at once.
            shown.NeedToDispose = true;
        }
        return true;
    }

    /// <summary>
    /// Shows or hides the effects of the types that changed. An effect that several types share (fog
    /// and silence) stays while any of them holds, whichever ends first.
    /// </summary>
    public void Update()
    {
        if (_changingSet.Count == 0 || _entity is null || _view is null)
        {
            return;
        }
        // Types that change while this runs are looked at in the next step.
        _changing.Clear();
        // Works on a copy because playing an effect may raise further stat changes, and adding to
        // a set while enumerating it would throw.
        _changing.AddRange(_changingSet);
        _changingSet.Clear();
        foreach (ModifierTypes type in _changing)
        {
            float v = _entity.Modifiers.GetValue(type);
            string? name = GetFxName(type);
            // If Silence drops to 0 while InFog is 1, both map to infog_fx by default, so
            // HeldByAnother keeps show true and the effect stays.
            bool show = v > 0f || (name is not null && HeldByAnother(type, name));
            bool changed = UpdateModifierFx(show, v == Untouched, name);
            // Relies on the effect entry having changed, so a stat that moves from 1 to 2 plays no
            // second dig effect.
            if (changed && type == ModifierTypes.Underground && !_start)
            {
                _view.PlayFx(_entity.Modifiers.GetValue(ModifierTypes.Underground) > 0f ? DigInFx : DigOutFx);
            }
        }
        _start = false;
    }

    /// <summary>Whether another visible type that shows the same effect is positive now.</summary>
    private bool HeldByAnother(ModifierTypes type, string fxName)
    {
        // Compares names after overrides: a template that gives Silence its own effect thereby
        // separates it from fog.
        foreach ((ModifierTypes other, string _) in ModifierFxDict)
        {
            if (other != type && GetFxName(other) == fxName && _entity!.Modifiers.GetValue(other) > 0f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Forgets the entry without marking the effect for disposal. A later show can then start it
    /// anew, but only after the type has been noted as changed again.
    /// </summary>
    public void Remove(string fxName) => _activeModifiersFxDict.Remove(fxName);

    public void AddFxColor(FxColor color)
    {
        if (color == FxColor.None)
        {
            return;
        }
        if (_fxColors is null)
        {
            _fxColors = new PriorityList<FxColor>();
            // Subscribed before the first Add, so that a change raised by that Add already reaches
            // the materials.
            _fxColors.OnChange += UpdateMaterialColor;
        }
        _fxColors.Add(color);
    }

    public void RemoveFxColor(FxColor color) => _fxColors?.Remove(color);

    /// <summary>
    /// Runs at each change of the colour list. With no colour left it hands over to
    /// RestoreShaderAndColor, which also decides about batching.
    /// </summary>
    public void UpdateMaterialColor()
    {
        if (_fxColors is null)
        {
            return;
        }
        FxColor top = _fxColors.GetMostPriority();
        Color c;
        if (top == FxColor.None)
        {
            RestoreShaderAndColor(false);
            return;
        }
        if (top == FxColor.Night)
        {
            FxColor below = _fxColors.GetPrevByPriority(FxColor.Night);
            // Night darkens whatever colour lies beneath it instead of replacing it, so the two
            // are multiplied.
            c = SettingsStorage.GetRealFxColor(below) * SettingsStorage.GetRealFxColor(FxColor.Night);
        }
        else
        {
            c = SettingsStorage.GetRealFxColor(top);
        }
        // Stored even when there are no renderers, and read again when a shader restore has to
        // reapply the tint.
        _matColor = c;
        if (_renderers.Length == 0)
        {
            return;
        }
        LeaveBatching();
        EnsureMaterialCopies();
        ForEachCopy((copy, _, _) =>
        {
            if (copy.HasProperty(Material.ColorProperty))
            {
                copy.SetColor(Material.ColorProperty, c);
            }
        });
    }

    public void SetShader(string shader)
    {
        if (_renderers.Length == 0)
        {
            return;
        }
        LeaveBatching();
        // Blocks the return to shared materials and batching until a restore asks for the default
        // shader, even if the last tint ends meanwhile.
        _defaultShader = false;
        EnsureMaterialCopies();
        ForEachCopy((copy, _, _) => copy.ShaderName = shader);
    }

    /// <summary>
    /// Called with true when a shader effect ends and with false when the last tint ends. If
    /// nothing special remains, the shared materials go back as a whole; otherwise the copies stay
    /// on and only the part that ended is undone.
    /// </summary>
    public void RestoreShaderAndColor(bool needRestoreShader)
    {
        bool noColour = _fxColors is null || _fxColors.GetMostPriority() == FxColor.None;
        if (noColour && (needRestoreShader || _defaultShader))
        {
            if (_renderersDefaultMaterials is not null)
            {
                for (int i = 0; i < _renderers.Length; i++)
                {
                    if (_renderersDefaultMaterials[i] is { } defaults && SceneObject.Exists(_renderers[i]))
                    {
                        _renderers[i].SharedMaterials = defaults;
                    }
                }
            }
            _defaultShader = true;
        }
        else
        {
            // Two cases come here: the shader ended while a tint holds, so the copy gets its
            // original shader and _matColor; or the tint ended without the default shader being
            // confirmed, so only the original colour returns.
            ForEachCopy((copy, original, _) =>
            {
                if (needRestoreShader)
                {
                    if (original is not null)
                    {
                        copy.ShaderName = original.ShaderName;
                    }
                    _defaultShader = true;
                }
                if (noColour)
                {
                    if (original is not null && original.HasProperty(Material.ColorProperty))
                    {
                        copy.SetColor(Material.ColorProperty, original.GetColor(Material.ColorProperty));
                    }
                }
                else if (copy.HasProperty(Material.ColorProperty))
                {
                    copy.SetColor(Material.ColorProperty, _matColor);
                }
            });
        }
        // Batching is rejoined only with no tint and the default shader, since LeaveBatching took
        // the view out for either of them.
        if (noColour && _view is { SkinnedMeshBatching: true } view && _defaultShader && Library.Instance is { } library)
        {
            library.TryAddToBatching(view);
        }
    }

    private void LeaveBatching()
    {
        if (_view is { SkinnedMeshBatching: true } view && Library.Instance is { } library)
        {
            library.DisableBatching(view);
        }
    }

    /// <summary>First time per renderer: keep its shared materials as defaults and its own instances as copies; later: give it the copies again.</summary>
    private void EnsureMaterialCopies()
    {
        _renderersNewMaterials ??= new Material?[]?[_renderers.Length];
        _renderersDefaultMaterials ??= new Material?[]?[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
        {
            Renderer r = _renderers[i];
            if (!SceneObject.Exists(r))
            {
                continue;
            }
            if (_renderersNewMaterials[i] is null)
            {
                // The shared materials are read before the renderer's own instances are asked for,
                // so the defaults hold what it used until then.
                _renderersDefaultMaterials[i] = r.SharedMaterials;
                _renderersNewMaterials[i] = r.Materials;
            }
            else
            {
                // A restore may have put the shared materials back; without this, edits to the
                // copies would not show.
                r.Materials = _renderersNewMaterials[i]!;
            }
        }
    }

    private void ForEachCopy(Action<Material, Material?, int> action)
    {
        if (_renderersNewMaterials is null)
        {
            return;
        }
        for (int i = 0; i < _renderersNewMaterials.Length; i++)
        {
            if (_renderersNewMaterials[i] is not { } copies)
            {
                continue;
            }
            Material?[]? defaults = _renderersDefaultMaterials?[i];
            for (int j = 0; j < copies.Length; j++)
            {
                if (copies[j] is { } copy)
                {
                    // The original is null when the defaults have no material at this slot, so
                    // callers must check it.
                    action(copy, defaults is not null && j < defaults.Length ? defaults[j] : null, j);
                }
            }
        }
    }

    /// <summary>
    /// Unsubscribes while the entity is still known, then drops both references, which the guards
    /// elsewhere test. Effects still active are not marked here, and a second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_entity is not null)
        {
            _entity.Modifiers.VisualModifierChanged -= HandleVisualModifierChanged;
        }
        _entity = null;
        _view = null;
    }
}
