using Engine;
using Korv;

namespace Game.Tests.Texts;

/// <summary>The shipped texts loaded in Arabic for a test class's cases, and put back to none after each.</summary>
public abstract class ArabicTextsLoaded : IDisposable
{
    protected ArabicTextsLoaded()
    {
        Resources.ContentRoot = Repository.Content;
        TextManager.Reset();
        TextManager.SetLanguage(SignedNumbers.ArabicLanguage);
        Assert.True(TextManager.Load());
    }

    public void Dispose()
    {
        TextManager.Reset();
        GC.SuppressFinalize(this);
    }
}
