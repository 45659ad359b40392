using Engine;

namespace Korv;

/// <summary>The base of the development console's controls.</summary>
public class BaseCheatControl : Behaviour
{
    public string Key = "";
}
