using Engine;
using Game.Tests.Map;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// A map fixture with the root object and the generated template library, for tests that start
/// battles on the session directly; whatever battle a test leaves is released afterwards.
/// </summary>
public abstract class CoreSessionTest : IDisposable
{
    protected readonly MapFixture _fixture = new();
    protected readonly SceneObject _root;
    protected readonly Core _core;

    protected CoreSessionTest()
    {
        ConstantData.Initialize();
        _root = new SceneObject("core");
        _core = _root.AddComponent<Core>();
        TemplateGenerator.CreateLibrary();
    }

    public virtual void Dispose()
    {
        if (SpawnManager.Instance is not null) SpawnManager.Dispose();
        if (EntityManager.Instance is not null) EntityManager.Dispose();
        if (PathHintManager.Instance is not null) PathHintManager.Dispose();
        _core.Session = null;
        SceneObject.DestroyImmediate(_root);
        Time.TimeScale = 1f;
        // Dialogs looked their texts up through this fixture's resources.
        TextManager.Reset();
        _fixture.Dispose();
        GC.SuppressFinalize(this);
    }
}
