namespace Korv.UserInterface;

public sealed class CollectionWindowContext : WindowContext
{
    public CollectionWindowContext()
    {
        AnimOptions.ShowTint = true;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
    }
}

/// <summary>The card collection window.</summary>
public sealed class CollectionWindow : TitledWindow<CollectionWindowContext>
{
    /// <summary>Whether start-up has initialised the window.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Prepares the window once the profile is loaded.</summary>
    public void Init(bool firstInit) => Initialized = true;
}
