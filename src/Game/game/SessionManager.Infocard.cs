using Korv.UserInterface;

namespace Korv;

/// <summary>Infocards of battle entities: a tap on an entity, or on the tile it stands on, opens its card in the level preview.</summary>
public partial class SessionManager
{
    private const EntityFlags InfocardKinds = EntityFlags.Creep | EntityFlags.Totem | EntityFlags.Tower | EntityFlags.Anomaly | EntityFlags.Portal;

    /// <summary>Opens the infocard window for a context; the UI's window stack by default.</summary>
    public Action<InfocardWindowContext>? InfocardOpener { get; set; }

    /// <summary>
    /// Opens the infocard of the tapped entity, or of the first entity on the tapped node, when it is
    /// a living creep, totem, tower, anomaly or portal with a card; with <paramref name="onlyInPreviewMode"/>
    /// only in the level preview. True when an infocard opened.
    /// </summary>
    public bool ShowInfocardIfNeeded(Node? node, Entity? entity, bool onlyInPreviewMode)
    {
        if ((onlyInPreviewMode && !IsPreview) || (node is null && entity is null))
        {
            return false;
        }
        entity ??= _entityManager?.GetEntitiesInNode(null, node, null).FirstOrDefault();
        if (entity is null || string.IsNullOrEmpty(entity.Key) || entity.State != EntityStates.Alive
            || (entity.Modifiers.Flags & InfocardKinds) == 0)
        {
            return false;
        }
        if ((entity.Modifiers.Flags & EntityFlags.HasCard) == 0)
        {
            Log.Warning(LogChannels.Session, "Entity {0} doesn't have CardType", entity.Key);
            return false;
        }
        ShowInfocard(entity);
        return true;
    }

    /// <summary>
    /// Opens the infocard of an entity: a tower shows the deck's card of its kind (or the level's
    /// teaser tower card), anything else a temporary card of its entity, with the entity's current stats.
    /// </summary>
    public void ShowInfocard(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        ICardInstance? card = null;
        if ((entity.Modifiers.Flags & EntityFlags.Tower) != 0)
        {
            card = CardCollection?.GetTowerFromDeck(entity.Key)
                ?? MapLevel?.BaseSpawnSettings?.TeaserTowers?.FirstOrDefault(t => t?.CardForEntitySpawn?.CardType?.Id == entity.Key)?.CardForEntitySpawn;
        }
        if (card is null)
        {
            if (SettingsStorage.GetEntitySettings(entity.Key) is not { } settings)
            {
                Log.Warning(LogChannels.Session, "Entity {0} has no settings for its infocard", entity.Key);
                return;
            }
            card = CardInstanceHelper.InstantiateSessionEntityCard(settings, _spawnManager?.BossAura, CurrencyAction.Temporary);
        }
        SessionUiController? hud = Ui.Get<SessionUiController>();
        if (card.CardType is { } type)
        {
            hud?.NewItemNotificationPanel?.HideNewItemNotificator(type);
        }
        var context = new InfocardWindowContext(card, entity.Modifiers, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Preview);
        if (IsPreview)
        {
            context.CardSwipe = (object?)hud?.LevelPreview as IInfoCardCardSwipe;
        }
        if (InfocardOpener is { } open)
        {
            open(context);
        }
        else if (Ui.Get<WindowController>() is { } windows)
        {
            windows.ShowWindow(context);
        }
    }
}
