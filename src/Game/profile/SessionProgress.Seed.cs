namespace Korv;

public partial class SessionProgress
{
    /// <summary>
    /// The seed of the battle's random sources. The session draws one when it starts a record that
    /// has none; a battle started again from the same seed and the same inputs plays the same way.
    /// </summary>
    public int RandomSeed;
}
