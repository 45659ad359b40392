using OstrelLog;

namespace Korv;

/// <summary>
/// The walkable graph of one map. For any target node one search from the target outwards gives every
/// vertex its cost, step count and next step towards it (kept in the nodes' <see cref="VectorNode"/>
/// records and rewritten in place by later searches). It also answers whether a route exists between
/// two nodes, and which nodes must stay free so that every leg of the level's paths stays open
/// (<see cref="UpdateLockedNodes"/> sets <see cref="Node.IsLockPath"/>).
///
/// Occupied vertices stay in the graph: entering one costs 1,000,000 more, so a route passes an
/// occupied node only when there is no other way. The route-keeping analysis treats them as walls.
/// Graph changes (edges, weights, occupation) rerun nothing; the owner calls <see cref="UpdateAllPaths"/>
/// and <see cref="UpdateLockedNodes"/> when it wants fresh routes, and readers get the last results
/// until then. Once a target has been searched, searching it again allocates nothing.
/// </summary>
public sealed class GraphPathFinder
{
    /// <summary>The cost of entering a vertex that nothing changed.</summary>
    public const float DefaultWeight = 80f;

    /// <summary>What an occupied vertex costs on top of its weight.</summary>
    public const float OccupiedWeight = 1_000_000f;

    internal sealed class Vertex
    {
        public bool used;
        public int tin;
        public int fup;
        public bool isCutVertex;
        public int index;
        public Edge[] edges = [];
        public readonly Node node;
        public bool previewOccupied;
        public bool occupied;
        public float defaultWeight;

        public Vertex(Node node, float defaultWeight)
        {
            this.node = node;
            this.defaultWeight = defaultWeight;
        }

        public float Weight(bool isPreview) => Occupied(isPreview) ? defaultWeight + OccupiedWeight : defaultWeight;

        public bool Occupied(bool isPreview) => occupied || (isPreview && previewOccupied);

        public bool IsPathNode => (node.TileType & TileTypes.Path) != 0;

        public bool IsBuildPathNode => (node.TileType & (TileTypes.Path | TileTypes.Build)) == (TileTypes.Path | TileTypes.Build);

        public Edge? FindEdgeTo(Vertex neighbor)
        {
            foreach (Edge edge in edges)
            {
                if (edge.GetVertex(this) == neighbor)
                {
                    return edge;
                }
            }
            return null;
        }

        public void AddEdge(Edge edge)
        {
            var grown = new Edge[edges.Length + 1];
            edges.CopyTo(grown, 0);
            grown[^1] = edge;
            edges = grown;
        }

        public void RemoveEdge(Edge edge)
        {
            int at = Array.IndexOf(edges, edge);
            if (at < 0)
            {
                return;
            }
            var shrunk = new Edge[edges.Length - 1];
            Array.Copy(edges, 0, shrunk, 0, at);
            Array.Copy(edges, at + 1, shrunk, at, edges.Length - at - 1);
            edges = shrunk;
        }

        public override string ToString() => node.Name;
    }

    /// <summary>An undirected edge, shared by the edge arrays of both ends.</summary>
    internal sealed class Edge
    {
        public bool isBridge;
        public float cost;
        private readonly Vertex _vertex1;
        private readonly Vertex _vertex2;

        public Edge(Vertex vertex1, Vertex vertex2, float cost)
        {
            _vertex1 = vertex1;
            _vertex2 = vertex2;
            this.cost = cost;
        }

        /// <summary>The other end; null when <paramref name="fromVertex"/> is neither end.</summary>
        public Vertex? GetVertex(Vertex fromVertex) =>
            fromVertex == _vertex1 ? _vertex2 : fromVertex == _vertex2 ? _vertex1 : null;

        public bool IsDouble(Edge edge) => edge._vertex1 == _vertex1 && edge._vertex2 == _vertex2;

        public bool IsAliquot(Edge edge) => IsDouble(edge) || (edge._vertex1 == _vertex2 && edge._vertex2 == _vertex1);
    }

    /// <summary>
    /// One vertex's entry in the search towards one target. The search runs from the target outwards,
    /// so the previous path of an entry is the next step towards the target.
    /// </summary>
    internal sealed class PathToVertex
    {
        public readonly Vertex vertex;
        public Edge? _edge;
        public Edge? _previewEdge;
        public PathToVertex? _prevPath;
        public PathToVertex? _previewPrevPath;

        /// <summary>No value: not reached; false: waiting in the open list; true: settled.</summary>
        public bool? isVisited;

        public float _cost = float.PositiveInfinity;
        public float _previewCost = float.PositiveInfinity;
        public int _vertexCount;
        public int _previewVertexCount;
        public bool _containsOccupiedNodes;
        public bool _previewContainsOccupiedNodes;
        public readonly VectorNode vectorNode;

        // The open list is unordered; these keep its scan equal to a scan of a list in entry order.
        internal int openOrder;
        internal int openSlot;

        public PathToVertex(Vertex vertex)
        {
            this.vertex = vertex;
            vectorNode = new VectorNode(vertex.node);
        }

        public float GetCost(bool isPreview) => isPreview ? _previewCost : _cost;

        public void SetCost(bool isPreview, float value)
        {
            if (isPreview) _previewCost = value;
            else _cost = value;
        }

        public int GetVertexCount(bool isPreview) => isPreview ? _previewVertexCount : _vertexCount;

        public void SetVertexCount(bool isPreview, int value)
        {
            if (isPreview) _previewVertexCount = value;
            else _vertexCount = value;
        }

        public bool GetContainsOccupiedNodes(bool isPreview) => isPreview ? _previewContainsOccupiedNodes : _containsOccupiedNodes;

        public void SetContainsOccupiedNodes(bool isPreview, bool value)
        {
            if (isPreview) _previewContainsOccupiedNodes = value;
            else _containsOccupiedNodes = value;
        }

        public PathToVertex? GetPrevPath(bool isPreview) => isPreview ? _previewPrevPath : _prevPath;

        public Edge? GetEdge(bool isPreview) => isPreview ? _previewEdge : _edge;

        /// <summary>Sets the next step towards the target together with the edge that leads there.</summary>
        public void SetPrevPath(bool isPreview, PathToVertex? path, Edge? edge)
        {
            if (isPreview)
            {
                _previewPrevPath = path;
                _previewEdge = edge;
            }
            else
            {
                _prevPath = path;
                _edge = edge;
            }
        }

        public bool IsBridge(bool isPreview) => GetEdge(isPreview) is { isBridge: true };
    }

    /// <summary>One leg of a required route and the number of the path it belongs to.</summary>
    internal sealed class VertexPair
    {
        public VertexPair(Vertex from, Vertex to, int groupIndex)
        {
            From = from;
            To = to;
            GroupIndex = groupIndex;
        }

        public readonly Vertex From;
        public readonly Vertex To;
        public readonly int GroupIndex;
    }

    private readonly List<Vertex> _graph = [];
    private readonly Dictionary<string, Vertex> _vertexDict = new(StringComparer.Ordinal);
    private VertexPair[]? _ways;
    private readonly Dictionary<Vertex, List<PathToVertex>> _pathCache = [];
    private int _dsfTimer;
    private readonly Lock _dsfSync = new();
    private readonly Lock _sync = new();

    // Working space reused by every search, depth-first walk and flood.
    private readonly List<PathToVertex> _open = [];
    private int[] _floodMarks = [];
    private int _floodStamp;
    private int[] _queue = [];
    private int[] _dfsVertex = [];
    private int[] _dfsParent = [];
    private int[] _dfsEdge = [];
    private bool[] _candidate = [];
    private readonly List<int> _candidates = [];

    public GraphPathFinder(IEnumerable<Node> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        foreach (Node node in nodes)
        {
            var vertex = new Vertex(node, DefaultWeight) { index = _graph.Count };
            if (!_vertexDict.TryAdd(node.Name, vertex))
            {
                throw new ArgumentException($"Two map nodes are named \"{node.Name}\"", nameof(nodes));
            }
            _graph.Add(vertex);
        }
        var edges = new List<Edge>();
        foreach (Vertex vertex in _graph)
        {
            if (!vertex.IsPathNode || vertex.node.Neighbors is not { } neighbors)
            {
                continue;
            }
            edges.Clear();
            foreach (Node neighborNode in neighbors)
            {
                if ((neighborNode.TileType & TileTypes.Path) == 0 || !_vertexDict.TryGetValue(neighborNode.Name, out Vertex? neighbor))
                {
                    continue;
                }
                Edge edge = neighbor.FindEdgeTo(vertex)
                    ?? new Edge(vertex, neighbor, System.Numerics.Vector3.Distance(vertex.node.CenterPosition, neighborNode.CenterPosition) + 1f);
                edges.Add(edge);
            }
            vertex.edges = [.. edges];
        }
        EnsureScratch();
    }

    /// <summary>The number of vertices.</summary>
    public int Count => _graph.Count;

    /// <summary>
    /// Takes the level's paths: each consecutive pair of waypoints becomes a leg of the path's group,
    /// each leg's end becomes a searched target, and every live search is rerun.
    /// </summary>
    public void InitPaths(PathSettings[]? paths)
    {
        if (paths is not { Length: > 0 })
        {
            _ways = null;
            return;
        }
        var ways = new List<VertexPair>();
        int group = 0;
        foreach (PathSettings? path in paths)
        {
            if (path?.Waypoints is not { } waypoints)
            {
                continue;
            }
            int groupIndex = group++;
            for (int i = 0; i + 1 < waypoints.Length; i++)
            {
                Vertex? from = FindVertex(waypoints[i]);
                Vertex? to = FindVertex(waypoints[i + 1]);
                if (to is null)
                {
                    Log.Warning(LogChannels.Session, "pair.To is null!!! {0}", waypoints[i + 1]);
                }
                if (from is null)
                {
                    Log.Warning(LogChannels.Session, "pair.From is null!!! {0}", waypoints[i]);
                }
                if (from is null || to is null)
                {
                    continue;
                }
                bool known = false;
                foreach (VertexPair way in ways)
                {
                    if (way.From == from && way.To == to && way.GroupIndex == groupIndex)
                    {
                        known = true;
                        break;
                    }
                }
                if (known)
                {
                    continue;
                }
                ways.Add(new VertexPair(from, to, groupIndex));
                GetCachedList(to);
            }
        }
        _ways = [.. ways];
        UpdateAllPaths();
    }

    /// <summary>Reruns the live search towards every searched target.</summary>
    public void UpdateAllPaths()
    {
        lock (_sync)
        {
            foreach (KeyValuePair<Vertex, List<PathToVertex>> cached in _pathCache)
            {
                Search(cached.Key, cached.Value, false);
            }
        }
    }

    /// <summary>
    /// With null the same as <see cref="UpdateAllPaths"/>. Otherwise marks exactly the given nodes
    /// occupied for previews and reruns the preview search towards every searched target.
    /// </summary>
    public void UpdateAllPreviewPaths(Node[]? occupiedNodes)
    {
        if (occupiedNodes is null)
        {
            UpdateAllPaths();
            return;
        }
        lock (_sync)
        {
            foreach (Vertex vertex in _graph)
            {
                vertex.previewOccupied = false;
            }
            foreach (Node node in occupiedNodes)
            {
                if (node is not null && _vertexDict.TryGetValue(node.Name, out Vertex? vertex))
                {
                    vertex.previewOccupied = true;
                }
            }
            foreach (KeyValuePair<Vertex, List<PathToVertex>> cached in _pathCache)
            {
                Search(cached.Key, cached.Value, true);
            }
        }
    }

    /// <summary>Forgets every searched target, the cut-vertex marks and every node's route lock.</summary>
    public void ClearPathCache()
    {
        _pathCache.Clear();
        foreach (Vertex vertex in _graph)
        {
            vertex.isCutVertex = false;
            vertex.node.IsLockPath = false;
        }
    }

    /// <summary>Whether the last search towards <paramref name="toNode"/> leads from <paramref name="fromNode"/> to it.</summary>
    public bool ExistsPath(Node fromNode, Node toNode)
    {
        if (fromNode == toNode)
        {
            return true;
        }
        Vertex from = VertexOf(fromNode);
        Vertex to = VertexOf(toNode);
        PathToVertex entry = GetOrSearch(to)[from.index];
        if (entry._vertexCount < 1)
        {
            return false;
        }
        PathToVertex last = entry;
        for (PathToVertex? step = entry._prevPath; step is not null; step = step._prevPath)
        {
            last = step;
        }
        return last.vertex == to;
    }

    /// <summary>
    /// The nodes after <paramref name="fromNode"/> up to and including <paramref name="toNode"/> along
    /// the last search towards it; empty for the same node, null when there is no route.
    /// </summary>
    public Node[]? ShortestPath(Node fromNode, Node toNode)
    {
        if (fromNode == toNode)
        {
            return [];
        }
        Vertex from = VertexOf(fromNode);
        Vertex to = VertexOf(toNode);
        lock (_sync)
        {
            PathToVertex entry = GetOrSearch(to)[from.index];
            var route = new List<Node>(entry._vertexCount);
            PathToVertex last = entry;
            for (PathToVertex? step = entry._prevPath; step is not null; step = step._prevPath)
            {
                route.Add(step.vertex.node);
                last = step;
            }
            return last.vertex == to && route.Count > 0 ? [.. route] : null;
        }
    }

    /// <summary>The route record of <paramref name="currentNode"/> towards <paramref name="pathEndNode"/>; the same object on every call.</summary>
    public VectorNode GetVectorNode(Node currentNode, Node pathEndNode)
    {
        Vertex current = VertexOf(currentNode);
        Vertex end = VertexOf(pathEndNode);
        lock (_sync)
        {
            return GetOrSearch(end)[current.index].vectorNode;
        }
    }

    /// <summary>The same record as <see cref="GetVectorNode"/>; a target seen for the first time gets its live and its preview search.</summary>
    public VectorNode GetPreviewVectorNode(Node currentNode, Node endNode)
    {
        Vertex current = VertexOf(currentNode);
        Vertex end = VertexOf(endNode);
        lock (_sync)
        {
            if (!_pathCache.TryGetValue(end, out List<PathToVertex>? list))
            {
                list = GetCachedList(end);
                Search(end, list, false);
                Search(end, list, true);
            }
            return list[current.index].vectorNode;
        }
    }

    public Node? GetPathNodeByName(string name) => FindVertex(name)?.node;

    /// <summary>Adds to the cost of entering the vertex; false for an unknown name.</summary>
    public bool AddWeight(string name, float weight)
    {
        if (FindVertex(name) is not { } vertex)
        {
            return false;
        }
        vertex.defaultWeight += weight;
        return true;
    }

    /// <summary>The cost of entering the vertex now, occupation left out; NaN for an unknown name.</summary>
    public float GetWeight(string name) => FindVertex(name)?.defaultWeight ?? float.NaN;

    /// <summary>Marks the vertex occupied or free; false for an unknown name.</summary>
    public bool SetNodeOccupired(string name, bool value)
    {
        if (FindVertex(name) is not { } vertex)
        {
            return false;
        }
        vertex.occupied = value;
        return true;
    }

    /// <summary>Creates the edge, or changes its cost; false when it already has that cost.</summary>
    public bool AddEdge(Node node1, Node node2, float cost)
    {
        Vertex v1 = VertexOf(node1);
        Vertex v2 = VertexOf(node2);
        if (v1.FindEdgeTo(v2) is { } existing)
        {
            if (existing.cost == cost)
            {
                return false;
            }
            existing.cost = cost;
            return true;
        }
        var edge = new Edge(v1, v2, cost);
        v1.AddEdge(edge);
        if (v2 != v1)
        {
            v2.AddEdge(edge);
        }
        return true;
    }

    /// <summary>Removes the edge between the two nodes from both ends; false when there is none.</summary>
    public bool RemoveEdge(Node node1, Node node2)
    {
        Vertex v1 = VertexOf(node1);
        Vertex v2 = VertexOf(node2);
        if (v1.FindEdgeTo(v2) is not { } edge)
        {
            return false;
        }
        v1.RemoveEdge(edge);
        v2.RemoveEdge(edge);
        return true;
    }

    /// <summary>Adds a vertex for the node, linked to its path neighbours; false when the name is known.</summary>
    public bool AddNode(Node node, float defaultWeight)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (_vertexDict.ContainsKey(node.Name))
        {
            return false;
        }
        var vertex = new Vertex(node, defaultWeight) { index = _graph.Count };
        _vertexDict.Add(node.Name, vertex);
        var edges = new List<Edge>();
        if (node.Neighbors is { } neighbors)
        {
            foreach (Node neighborNode in neighbors)
            {
                if ((neighborNode.TileType & TileTypes.Path) == 0 || !_vertexDict.TryGetValue(neighborNode.Name, out Vertex? neighbor))
                {
                    continue;
                }
                Edge? edge = neighbor.FindEdgeTo(vertex);
                if (edge is null)
                {
                    edge = new Edge(neighbor, vertex, System.Numerics.Vector3.Distance(neighborNode.CenterPosition, node.CenterPosition) + 1f);
                    neighbor.AddEdge(edge);
                }
                edges.Add(edge);
            }
        }
        vertex.edges = [.. edges];
        _graph.Add(vertex);
        foreach (List<PathToVertex> list in _pathCache.Values)
        {
            list.Add(new PathToVertex(vertex));
        }
        EnsureScratch();
        return true;
    }

    /// <summary>Removes the node's vertex and its edges; false when the name is unknown.</summary>
    public bool RemoveNode(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!_vertexDict.Remove(node.Name, out Vertex? vertex))
        {
            return false;
        }
        foreach (Edge edge in vertex.edges)
        {
            edge.GetVertex(vertex)?.RemoveEdge(edge);
        }
        int at = vertex.index;
        for (int i = at + 1; i < _graph.Count; i++)
        {
            _graph[i].index--;
        }
        _graph.RemoveAt(at);
        _pathCache.Remove(vertex);
        foreach (List<PathToVertex> list in _pathCache.Values)
        {
            list.RemoveAt(at);
        }
        if (_ways is not null)
        {
            _ways = Array.FindAll(_ways, w => w.From != vertex && w.To != vertex);
        }
        return true;
    }

    /// <summary>The bridge mark of the edge between the two nodes from the last analysis; false for an unknown node or no edge.</summary>
    public bool IsBridge(Node node1, Node node2)
    {
        if (FindVertex(node1.Name) is not { } v1 || FindVertex(node2.Name) is not { } v2)
        {
            return false;
        }
        return v1.FindEdgeTo(v2) is { isBridge: true };
    }

    /// <summary>
    /// Recomputes every node's route lock: both ends of a bridge on the current route of a leg, and
    /// every build-path cut vertex on such a route whose removal (with every occupied vertex) would
    /// disconnect some leg.
    /// </summary>
    public void UpdateLockedNodes()
    {
        lock (_dsfSync)
        {
            if (_ways is not { } ways)
            {
                return;
            }
            FindCutVerticesAndBridges();
            foreach (Vertex vertex in _graph)
            {
                vertex.node.IsLockPath = false;
            }
            foreach (VertexPair way in ways)
            {
                PathToVertex? entry;
                lock (_sync)
                {
                    entry = GetOrSearch(way.To)[way.From.index];
                }
                for (; entry is not null; entry = entry._prevPath)
                {
                    if (entry._edge is { isBridge: true } && entry._prevPath is { } next)
                    {
                        entry.vertex.node.IsLockPath = true;
                        next.vertex.node.IsLockPath = true;
                        DropCandidate(entry.vertex);
                        DropCandidate(next.vertex);
                    }
                    else if (entry.vertex.isCutVertex && entry.vertex.IsBuildPathNode && !entry.vertex.node.IsLockPath && !_candidate[entry.vertex.index])
                    {
                        _candidate[entry.vertex.index] = true;
                        _candidates.Add(entry.vertex.index);
                    }
                }
            }
            foreach (int index in _candidates)
            {
                if (!_candidate[index])
                {
                    continue;
                }
                Vertex vertex = _graph[index];
                if (!vertex.node.IsLockPath)
                {
                    vertex.node.IsLockPath = CutsSomeLeg(vertex, ways);
                }
            }
            foreach (int index in _candidates)
            {
                _candidate[index] = false;
            }
            _candidates.Clear();
        }
    }

    /// <summary>
    /// Whether a wall on <paramref name="blocked"/> would close a leg of the level's paths that is open
    /// now, judged on the graph as it is at this moment (every occupation made so far counts, however
    /// recent, and the last lock analysis is not consulted). With <paramref name="freed"/> the wall moves
    /// from that node, which then counts as free. A node outside the graph, or one already walled by
    /// something else, closes nothing new.
    /// </summary>
    public bool WouldCloseSomeLeg(Node blocked, Node? freed)
    {
        ArgumentNullException.ThrowIfNull(blocked);
        lock (_dsfSync)
        {
            if (_ways is not { } ways || FindVertex(blocked.Name) is not { } wall || wall.node != blocked)
            {
                return false;
            }
            Vertex? opened = freed is null ? null : FindVertex(freed.Name);
            if (wall.occupied && wall != opened)
            {
                return false;
            }
            EnsureScratch();
            foreach (VertexPair way in ways)
            {
                Flood(way.From, null, opened);
                if (!IsFlooded(way.To))
                {
                    // Closed already: not this wall's doing.
                    continue;
                }
                if (way.From == wall || way.To == wall)
                {
                    return true;
                }
                Flood(way.From, wall, opened);
                if (!IsFlooded(way.To))
                {
                    return true;
                }
            }
            return false;
        }
    }

    private void DropCandidate(Vertex vertex)
    {
        if (vertex.IsBuildPathNode)
        {
            _candidate[vertex.index] = false;
        }
    }

    // ----- searches -----

    private Vertex? FindVertex(string? name) => name is not null && _vertexDict.TryGetValue(name, out Vertex? vertex) ? vertex : null;

    private Vertex VertexOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (_vertexDict.TryGetValue(node.Name, out Vertex? vertex) && vertex.node == node)
        {
            return vertex;
        }
        throw new ArgumentException($"The node \"{node.Name}\" is not a node of this path graph", nameof(node));
    }

    private List<PathToVertex> GetCachedList(Vertex target)
    {
        if (!_pathCache.TryGetValue(target, out List<PathToVertex>? list))
        {
            list = new List<PathToVertex>(_graph.Count);
            foreach (Vertex vertex in _graph)
            {
                list.Add(new PathToVertex(vertex));
            }
            _pathCache.Add(target, list);
        }
        return list;
    }

    /// <summary>The cached list of the target; a target seen for the first time is searched now.</summary>
    private List<PathToVertex> GetOrSearch(Vertex target)
    {
        if (_pathCache.TryGetValue(target, out List<PathToVertex>? list))
        {
            return list;
        }
        list = GetCachedList(target);
        Search(target, list, false);
        return list;
    }

    /// <summary>
    /// One search from the target outwards over every vertex it reaches. The cheapest open entry is
    /// settled next; of equally cheap ones the one that entered the open list first, so a vertex keeps
    /// the next step it was given first when two routes cost the same.
    /// </summary>
    private void Search(Vertex target, List<PathToVertex> list, bool isPreview)
    {
        foreach (PathToVertex e in list)
        {
            e.SetCost(isPreview, float.PositiveInfinity);
            e.SetVertexCount(isPreview, 0);
            e.SetContainsOccupiedNodes(isPreview, false);
            e.isVisited = null;
            e.SetPrevPath(isPreview, null, null);
        }
        List<PathToVertex> open = _open;
        open.Clear();
        int order = 0;
        PathToVertex current = list[target.index];
        current.SetCost(isPreview, 0f);
        current.SetVertexCount(isPreview, 0);
        current.isVisited = false;
        current.openSlot = -1;
        while (true)
        {
            Vertex vertex = current.vertex;
            float currentCost = current.GetCost(isPreview);
            int nextCount = current.GetVertexCount(isPreview) + 1;
            bool occupiedAfter = current.GetContainsOccupiedNodes(isPreview) || vertex.Occupied(isPreview);
            foreach (Edge edge in vertex.edges)
            {
                Vertex? other = edge.GetVertex(vertex);
                if (other is null)
                {
                    continue;
                }
                PathToVertex entry = list[other.index];
                if (entry.isVisited == true)
                {
                    continue;
                }
                float cost = currentCost + edge.cost + other.Weight(isPreview);
                if (entry.GetCost(isPreview) > cost)
                {
                    entry.SetCost(isPreview, cost);
                    entry.SetPrevPath(isPreview, current, edge);
                    entry.SetVertexCount(isPreview, nextCount);
                    entry.SetContainsOccupiedNodes(isPreview, occupiedAfter);
                }
                if (entry.isVisited is null)
                {
                    entry.isVisited = false;
                    entry.openOrder = order++;
                    entry.openSlot = open.Count;
                    open.Add(entry);
                }
            }
            current.isVisited = true;
            if (current.openSlot >= 0)
            {
                RemoveOpen(open, current.openSlot);
            }
            if (open.Count == 0)
            {
                break;
            }
            PathToVertex best = open[0];
            float bestCost = best.GetCost(isPreview);
            for (int i = 1; i < open.Count; i++)
            {
                PathToVertex candidate = open[i];
                float cost = candidate.GetCost(isPreview);
                if (cost < bestCost || (cost == bestCost && candidate.openOrder < best.openOrder))
                {
                    best = candidate;
                    bestCost = cost;
                }
            }
            current = best;
        }
        foreach (PathToVertex e in list)
        {
            VectorNode record = e.vectorNode;
            record.SetNextVector(isPreview, e.GetPrevPath(isPreview)?.vectorNode);
            record.SetPathCost(isPreview, e.GetCost(isPreview));
            record.SetNodesCount(isPreview, e.GetVertexCount(isPreview));
            record.SetContainsOccupiedNodes(isPreview, e.GetContainsOccupiedNodes(isPreview));
        }
    }

    private static void RemoveOpen(List<PathToVertex> open, int slot)
    {
        int last = open.Count - 1;
        if (slot != last)
        {
            PathToVertex moved = open[last];
            open[slot] = moved;
            moved.openSlot = slot;
        }
        open.RemoveAt(last);
    }

    // ----- route keeping -----

    /// <summary>Marks cut vertices and bridges of the path graph with occupied vertices left out (an iterative depth-first walk).</summary>
    private void FindCutVerticesAndBridges()
    {
        lock (_dsfSync)
        {
            _dsfTimer = 0;
            foreach (Vertex vertex in _graph)
            {
                vertex.used = false;
                vertex.tin = 0;
                vertex.fup = 0;
                vertex.isCutVertex = false;
                foreach (Edge edge in vertex.edges)
                {
                    edge.isBridge = false;
                }
            }
            foreach (Vertex root in _graph)
            {
                if (root.IsPathNode && root.edges.Length > 0 && !root.used)
                {
                    WalkFrom(root);
                }
            }
        }
    }

    private void WalkFrom(Vertex root)
    {
        int depth = 0;
        Enter(root, -1, ref depth);
        int rootChildren = 0;
        while (depth > 0)
        {
            int top = depth - 1;
            Vertex v = _graph[_dfsVertex[top]];
            int parentIndex = _dfsParent[top];
            int edgeIndex = _dfsEdge[top];
            if (edgeIndex < v.edges.Length)
            {
                _dfsEdge[top] = edgeIndex + 1;
                Edge edge = v.edges[edgeIndex];
                Vertex? u = edge.GetVertex(v);
                if (u is null || u.index == parentIndex || u.occupied)
                {
                    continue;
                }
                if (u.used)
                {
                    v.fup = Math.Min(v.fup, u.tin);
                }
                else
                {
                    Enter(u, v.index, ref depth);
                }
                continue;
            }
            // v is done: hand its low time to its parent.
            depth--;
            if (parentIndex < 0)
            {
                continue;
            }
            Vertex p = _graph[parentIndex];
            p.fup = Math.Min(p.fup, v.fup);
            bool parentIsRoot = p == root;
            if (!parentIsRoot && v.fup >= p.tin)
            {
                p.isCutVertex = true;
            }
            if (v.fup > p.tin && p.FindEdgeTo(v) is { } treeEdge)
            {
                treeEdge.isBridge = true;
            }
            if (parentIsRoot)
            {
                rootChildren++;
            }
        }
        if (rootChildren > 0)
        {
            root.isCutVertex = true;
        }
    }

    private void Enter(Vertex vertex, int parentIndex, ref int depth)
    {
        vertex.used = true;
        vertex.tin = vertex.fup = _dsfTimer++;
        _dfsVertex[depth] = vertex.index;
        _dfsParent[depth] = parentIndex;
        _dfsEdge[depth] = 0;
        depth++;
    }

    /// <summary>Whether some leg loses its connection when <paramref name="removed"/> and every occupied vertex are taken out.</summary>
    private bool CutsSomeLeg(Vertex removed, VertexPair[] ways)
    {
        bool hasGroup = false;
        int currentGroup = 0;
        foreach (VertexPair way in ways)
        {
            if (!hasGroup || way.GroupIndex > currentGroup)
            {
                if (hasGroup)
                {
                    bool fromMarked = IsFlooded(way.From);
                    bool toMarked = IsFlooded(way.To);
                    if (fromMarked != toMarked)
                    {
                        return true;
                    }
                    if (fromMarked)
                    {
                        currentGroup = way.GroupIndex;
                        continue;
                    }
                }
                Flood(way.From, removed);
                hasGroup = true;
                currentGroup = way.GroupIndex;
                if (!IsFlooded(way.To))
                {
                    return true;
                }
            }
            else if (way.GroupIndex == currentGroup)
            {
                if (!IsFlooded(way.From) || !IsFlooded(way.To))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private bool IsFlooded(Vertex vertex) => _floodMarks[vertex.index] == _floodStamp;

    /// <summary>
    /// Marks <paramref name="from"/> and everything reachable from it without entering <paramref name="removed"/> or an
    /// occupied vertex (<paramref name="freed"/> counts as free).
    /// </summary>
    private void Flood(Vertex from, Vertex? removed, Vertex? freed = null)
    {
        if (++_floodStamp == int.MaxValue)
        {
            Array.Clear(_floodMarks);
            _floodStamp = 1;
        }
        int head = 0, tail = 0;
        _floodMarks[from.index] = _floodStamp;
        _queue[tail++] = from.index;
        while (head < tail)
        {
            Vertex v = _graph[_queue[head++]];
            foreach (Edge edge in v.edges)
            {
                Vertex? u = edge.GetVertex(v);
                if (u is null || u == removed || (u.occupied && u != freed) || _floodMarks[u.index] == _floodStamp)
                {
                    continue;
                }
                _floodMarks[u.index] = _floodStamp;
                _queue[tail++] = u.index;
            }
        }
    }

    private void EnsureScratch()
    {
        int n = _graph.Count;
        if (_queue.Length >= n)
        {
            return;
        }
        int size = Math.Max(n, _queue.Length * 2);
        Array.Resize(ref _floodMarks, size);
        Array.Resize(ref _queue, size);
        Array.Resize(ref _dfsVertex, size);
        Array.Resize(ref _dfsParent, size);
        Array.Resize(ref _dfsEdge, size);
        Array.Resize(ref _candidate, size);
    }
}
