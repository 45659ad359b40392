using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Desktop;

/// <summary>
/// The chat, the event texts and the rate-us dialog for the input scripts:
/// <list type="bullet">
/// <item><c>chat-widget</c> the map HUD's chat button while it shows, <c>chat-badge</c> its badge while lit, <c>chat-line</c> its
/// announcement line while shown;</item>
/// <item><c>chat-input</c>, <c>chat-send</c>, <c>chat-exit</c> the chat window's parts, <c>chat-row:N</c> the message of the log's N-th
/// row (from 0, oldest first) while shown, <c>chat-name:N</c> its sender's name, <c>chat-rows:N</c> the log once it shows N rows;</item>
/// <item><c>texts-button</c> the map HUD's news button while it shows, <c>texts-tab:N</c> the window's N-th tab, <c>texts-picture</c>
/// the page's picture once shown, <c>texts-link</c> its link button, <c>texts-info</c> its info button, <c>texts-exit</c> its close button;</item>
/// <item><c>rateus-five</c>, <c>rateus-few</c> the first screen's buttons, <c>rateus-rate</c>, <c>rateus-later</c>, <c>rateus-never</c> the
/// rate panel's, <c>rateus-feedback</c> the feedback panel's button, <c>rateus-stars</c> the shown stars picture.</item>
/// </list>
/// </summary>
internal static partial class ScreenTargets
{
    private static Vector2? ChatAndPages(string name)
    {
        WindowController? windows = Ui.Get<WindowController>();
        MapUiController? hud = Ui.Get<MapUiController>();
        (string head, _, int index) = TargetName.Of(name);
        ChatWindowController? chat = windows?.ChatWindow is { Enabled: true } c && windows.ActiveContext is ChatWindowContext ? c : null;
        GMTextsWindowController? texts = windows?.GMTextsWindow is { Enabled: true } t && windows.ActiveContext is GMTextsWindowContext ? t : null;
        RateUsDialog? rate = windows?.RateUs is { Enabled: true } r && windows.ActiveContext is RateUsWindowContext ? r : null;
        bool onMap = windows is { HasActiveWindows: false };
        return head switch
        {
            "chat-widget" => onMap && hud?._chatButton is { ActiveInHierarchy: true } button ? OnScreen(button.GetComponent<UISprite>()) : null,
            "chat-badge" => onMap && hud?._chatWidget is { BadgeShown: true } widget ? OnScreen(widget._badge?.GetComponent<UISprite>()) : null,
            "chat-line" => onMap && hud?._chatWidget is { MessageShown: true } line ? OnScreen(line._messageElement?.GetComponent<UISprite>()) : null,
            "chat-input" => OnScreen(chat?.view?.Input?.SceneObject.GetComponent<UISprite>()),
            "chat-send" => OnScreen(chat?.view?._sendButton),
            "chat-exit" => OnScreen(chat?.view?._exitButton),
            "chat-rows" => chat?.view is { } rows && rows.ShownLines == index ? OnScreen(chat.view.Input?.SceneObject.GetComponent<UISprite>()) : null,
            "chat-row" => chat?.view?.Lines.ElementAtOrDefault(index) is { } row ? OnScreen(row.MessageLabel) : null,
            "chat-name" => chat?.view?.Lines.ElementAtOrDefault(index) is { } named ? OnScreen(named.NameLabel) : null,
            "texts-button" => onMap && hud?._gmTextsButton is { ActiveInHierarchy: true } news ? OnScreen(news.GetComponent<UISprite>()) : null,
            "texts-tab" => texts?.Tabs.ElementAtOrDefault(index) is { } tab ? OnScreen(tab.Body) : null,
            "texts-picture" => texts is { PictureShown: true } ? OnScreen(texts.SceneObject.Transform.Find("Picture")?.SceneObject.GetComponent<UITexture>()) : null,
            "texts-link" => OnScreen(texts?.LinkButton),
            "texts-info" => OnScreen(texts?.InfoButton),
            "texts-exit" => OnScreen(texts?.ExitButton),
            "rateus-five" => rate is { MainScreenShown: true } ? OnScreen(rate.FiveStarsButton) : null,
            "rateus-few" => rate is { MainScreenShown: true } ? OnScreen(rate.FewStarsButton) : null,
            "rateus-rate" => rate is { RatePanelShown: true } ? OnScreen(rate.RateButton) : null,
            "rateus-later" => rate is { RatePanelShown: true } ? OnScreen(rate.LaterButton) : null,
            "rateus-never" => rate is { RatePanelShown: true } ? OnScreen(rate.NeverButton) : null,
            "rateus-feedback" => rate is { FeedbackPanelShown: true } ? OnScreen(rate.FeedbackButton) : null,
            "rateus-stars" => rate?.SceneObject.GetComponentsInChildren<UITexture>(false).FirstOrDefault() is { } stars ? OnScreen(stars) : null,
            _ => null,
        };
    }
}
