using Korv.UserInterface;

namespace Korv;

/// <summary>Spells and the use counts of the deck's cards: casting, the cooldowns and their icon values.</summary>
public partial class SessionManager
{
    /// <summary>Seconds after any cast before another spell may be cast.</summary>
    public const float GlobalMagicCooldown = 3f;

    /// <summary>Whether the HUD's magic deck is in the middle of a cast.</summary>
    public Func<bool>? UsingMagicSource { get; set; }

    public bool CanUseMagic() =>
        _currentMagicCooldowns.Count > 0 && CanPlay && !(UsingMagicSource?.Invoke() ?? false)
        && (CardCollection?.MagicDeck.Any(c => GetMagicCdIconValue(c) == 0f && GetCardUseCount(c.CardType?.Id) > 0) ?? false);

    /// <summary>Casts a spell card on a node: spells enter fully upgraded; the first cast starts the battle.</summary>
    public Entity? UseMagic(ICardInstance card, Node node)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(node);
        if (card.CardType is not MagicCardType type || _spawnManager is not { } spawner)
        {
            return null;
        }
        int oldCount = GetCardUseCount(type.Id);
        if (oldCount < 1)
        {
            return null;
        }
        if (!EntityBuilder.BuildsEntity(card) || DeckCardStats(card) is not { } stats)
        {
            Log.Error(LogChannels.Session, "Spell {0} builds no entity; it is not cast", type.Id);
            return null;
        }
        int startLevel = (int)stats.GetValue(ModifierTypes.MaxUpgradeLevel);
        if (spawner.SpawnEntityFromCard(card, node, startLevel) is not { } spell)
        {
            return null;
        }
        ShowMagicLifeTime(type, spell);
        if (LeaveFirstWaveWait())
        {
            ResetMagicCooldownOnSessionStart();
        }
        if (_magicCooldowns.TryGetValue(type.Id, out float full) && _currentMagicCooldowns.ContainsKey(type.Id))
        {
            _currentMagicCooldowns[type.Id] = full;
        }
        SetCardUseCount(type.Id, oldCount - 1);
        _globalMagicCooldown = GlobalMagicCooldown;
        _sessionProgress.UsedMagics++;
        Profile?.SetTutorialTrigger(TutorialHelperTriggers.CastMagic);
        Profile?.Registry?.SetNumberValue(ProfileRegistryKeys.MagicUse, 1);
        if (oldCount == 1)
        {
            Profile?.SetTutorialTrigger(TutorialHelperTriggers.UseCountZero);
        }
        return spell;
    }

    // A spell that lasts shows its remaining time in the HUD: its life for ShowMagicLifeTime, the
    // duration of its effect for ShowEffectLifeTime.
    /// <summary>Raised when a cast spell's lasting effect starts: the card's small image and the seconds it lasts (the HUD shows a timer).</summary>
    public event Action<string, float>? MagicLifeTimeStarted;

    private void ShowMagicLifeTime(MagicCardType type, Entity spell)
    {
        EntityFlags flags = spell.Settings.Flags;
        float? lifeTime = (flags & EntityFlags.ShowMagicLifeTime) != 0 ? spell.Modifiers.LiveTime
            : (flags & EntityFlags.ShowEffectLifeTime) != 0 ? spell.Modifiers.Duration
            : null;
        if (lifeTime is { } seconds)
        {
            MagicLifeTimeStarted?.Invoke(type.SmallImage, seconds);
        }
    }

    /// <summary>Tells the HUD that a spell found nothing to act on.</summary>
    public void FailMagic(Entity entity)
    {
        // Letting go over a widget (back over the deck) ends the cast without a notice.
        if (HudLayout.WidgetUnderPointer() is not null)
        {
            return;
        }
        OnFailMagic?.Invoke(entity, TextManager.GetText("magic_failed"));
    }

    /// <summary>Runs the cooldowns with the scaled frame time while the battle runs.</summary>
    public void UpdateMagicCooldowns(float dt)
    {
        if (_state != State.Active)
        {
            return;
        }
        _globalMagicCooldown = Math.Max(0f, _globalMagicCooldown - dt);
        foreach (string id in _currentMagicCooldowns.Keys.ToArray())
        {
            float left = _currentMagicCooldowns[id];
            if (left > 0f)
            {
                _currentMagicCooldowns[id] = Math.Max(0f, left - dt);
            }
        }
    }

    public void SetGlobalMagicCooldowns() => _globalMagicCooldown = GlobalMagicCooldown;

    /// <summary>Ends every running cooldown of a card; the global cooldown keeps running.</summary>
    public void ResetMagicCooldowns()
    {
        foreach (string id in _currentMagicCooldowns.Keys.ToArray())
        {
            if (_currentMagicCooldowns[id] > 0f)
            {
                _currentMagicCooldowns[id] = 0f;
            }
        }
    }

    public void ResetMagicCooldownOnSessionStart()
    {
        foreach (string id in _currentMagicCooldowns.Keys.ToArray())
        {
            _currentMagicCooldowns[id] = 0f;
        }
    }

    /// <summary>The fraction of waiting still ahead for a spell card: 1 just cast, 0 ready.</summary>
    public float GetMagicCdIconValue(ICardInstance card)
    {
        if (!MagicCdEnabled || card?.CardType is not MagicCardType type
            || !_magicCooldowns.TryGetValue(type.Id, out float full) || !(full > 0f)
            || !_currentMagicCooldowns.TryGetValue(type.Id, out float left))
        {
            return 0f;
        }
        float own = 1f - (full - left) / full;
        if (own > 0f && (!(_globalMagicCooldown > 0f) || _globalMagicCooldown <= left))
        {
            return own;
        }
        return 1f - (GlobalMagicCooldown - _globalMagicCooldown) / GlobalMagicCooldown;
    }

    public int GetCardUseCount(string? id) =>
        UnlimitedCardsBuild ? 99 : id is not null && _cardUseCounts.TryGetValue(id, out int count) ? count : 0;

    public void SetCardUseCount(string id, int count)
    {
        _cardUseCounts[id] = count;
        OnCardUseCountChange?.Invoke(id);
    }

    /// <summary>A challenge gives every spell card its uses back; tower uses stay.</summary>
    public void ResetMagicUseCount()
    {
        foreach (ICardInstance card in CardCollection?.MagicDeck ?? [])
        {
            if (card.CardType is { } type)
            {
                SetCardUseCount(type.Id, card.Upgrades.UseCount);
            }
        }
    }

    public void ShowNodes(bool visible)
    {
        foreach (Node node in Nodes)
        {
            node.Visible = visible;
            node.UpdateView();
        }
    }
}
