namespace Korv;

/// <summary>
/// Roams the map: each time its entity arrives it picks another node at random among those that
/// pass its filter within its distance range, with less visited nodes more likely when asked.
/// </summary>
public class RandomPathComponent : EntityComponent<RandomPathComponentSettings>
{
    /// <summary>The weight of a node not chosen yet; each choice halves it.</summary>
    public const float StartWeight = 100f;

    private readonly Dictionary<string, float> _nodeWeightDict = new(StringComparer.Ordinal);
    private readonly NodeFilter? _filter;
    private Node? _targetNode;

    public RandomPathComponent(RandomPathComponentSettings settings) : base(settings)
    {
        _filter = settings.FilterSettings is { } filter ? new NodeFilter(filter) : null;
    }

    /// <summary>The node the entity walks to, or null.</summary>
    public Node? TargetNode => _targetNode;

    protected override void OnStart()
    {
        _targetNode = ChooseNode();
        if (_targetNode is { } node)
        {
            Owner!.Mover?.SetMoveTargetPosition(node.CenterPosition);
        }
    }

    protected override void OnReachedTarget()
    {
        Entity owner = Owner!;
        owner.CurrentNode = _targetNode;
        _targetNode = ChooseNode();
        if (_targetNode is { } node)
        {
            owner.Mover?.SetMoveTargetPosition(node.CenterPosition);
        }
        else
        {
            owner.Mover?.RemoveMoveTarget();
        }
    }

    private Node? ChooseNode()
    {
        Entity owner = Owner!;
        if (owner.Battle?.SpawnManager is not { } spawner)
        {
            return null;
        }
        float min = Settings.MinRange?.GetValue(owner.Modifiers) ?? 0f;
        float max = Settings.MaxRange?.GetValue(owner.Modifiers) ?? -1f;
        List<Node> nodes = [.. spawner.GetNodes(owner.View.MainTransform.Position, _filter, min, max)];
        if (nodes.Count == 0)
        {
            return null;
        }
        if (Settings.UseNodeWeight)
        {
            float sum = 0f;
            foreach (Node node in nodes)
            {
                sum += _nodeWeightDict.TryAdd(node.Name, StartWeight) ? StartWeight : _nodeWeightDict[node.Name];
            }
            float r = Engine.SharedRandom.Range(0f, sum);
            float running = 0f;
            foreach (Node node in nodes)
            {
                running += _nodeWeightDict[node.Name];
                if (running > r)
                {
                    _nodeWeightDict[node.Name] /= 2f;
                    return node;
                }
            }
        }
        return nodes[Engine.SharedRandom.Range(0, nodes.Count)];
    }
}
