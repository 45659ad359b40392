namespace Korv;

/// <summary>
/// The route record of one node towards one target in one path finder. The finder makes it the first
/// time the target is searched and rewrites it in place on every later search, so a holder (or a walk
/// along <see cref="NextVector"/>) always sees the current route. Each value exists twice: the live
/// one and the one a preview search fills.
/// </summary>
public sealed class VectorNode
{
    public VectorNode(Node node)
    {
        Node = node;
    }

    public readonly Node Node;

    /// <summary>Cost of the route from this node to the target; +infinity when there is none.</summary>
    public float PathCost = float.PositiveInfinity;
    public float PreviewPathCost = float.PositiveInfinity;

    /// <summary>Steps from this node to the target; 0 at the target and when there is no route.</summary>
    public int NodesCount;
    public int PreviewNodesCount;

    /// <summary>Some node after this one on the route, the target included, is occupied.</summary>
    public bool ContainsOccupiedNodes;
    public bool PreviewContainsOccupiedNodes;

    /// <summary>The record of the next node on the route; null at the target and when there is no route.</summary>
    public VectorNode? NextVector;
    public VectorNode? PreviewNextVector;

    public float GetPathCost(bool isPreview) => isPreview ? PreviewPathCost : PathCost;

    public void SetPathCost(bool isPreview, float value)
    {
        if (isPreview) PreviewPathCost = value;
        else PathCost = value;
    }

    public int GetNodesCount(bool isPreview) => isPreview ? PreviewNodesCount : NodesCount;

    public void SetNodesCount(bool isPreview, int value)
    {
        if (isPreview) PreviewNodesCount = value;
        else NodesCount = value;
    }

    public bool GetContainsOccupiedNodes(bool isPreview) => isPreview ? PreviewContainsOccupiedNodes : ContainsOccupiedNodes;

    public void SetContainsOccupiedNodes(bool isPreview, bool value)
    {
        if (isPreview) PreviewContainsOccupiedNodes = value;
        else ContainsOccupiedNodes = value;
    }

    public VectorNode? GetNextVector(bool isPreview) => isPreview ? PreviewNextVector : NextVector;

    public void SetNextVector(bool isPreview, VectorNode? value)
    {
        if (isPreview) PreviewNextVector = value;
        else NextVector = value;
    }

    public override string ToString() => $"{Node.Name} -> {NextVector?.Node.Name ?? "-"} ({PathCost}, {NodesCount})";
}
