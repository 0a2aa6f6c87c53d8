using Quorvel.Engine.EventSystems;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine.UI.Internal;

/// <summary>
/// What the UI toolkit keeps for one engine world: the canvases, the layout queue, the event systems and the
/// scratch buffers shared by drawing. A new world (a new host) starts from a fresh state.
/// </summary>
internal sealed class UiState
{
    static EngineWorld? _world;
    static UiState? _state;

    public static UiState Current
    {
        get
        {
            var world = EngineWorld.Current;
            if (!ReferenceEquals(world, _world) || _state is null)
            {
                _world = world;
                _state = new UiState();
            }
            return _state;
        }
    }

    public readonly List<Canvas> Canvases = new();
    public readonly LayoutQueue Layout = new();
    public readonly List<EventSystem> EventSystems = new();
    public readonly List<PhysicsRaycaster> PhysicsRaycasters = new();
    public EventSystem? CurrentEventSystem;
    public int NextCanvasSequence;

    /// <summary>Screen-space vertices of the graphic being drawn; grown, never shrunk.</summary>
    public Vertex2D[] ScreenVertices = new Vertex2D[256];

    /// <summary>Shared by every mesh rebuild: graphics rebuild one at a time on the main thread.</summary>
    public readonly VertexHelper MeshBuilder = new();

    public readonly SoftEdges SoftEdges = new();

    public Vertex2D[] ScreenBuffer(int count)
    {
        if (ScreenVertices.Length < count)
            ScreenVertices = new Vertex2D[Math.Max(count, ScreenVertices.Length * 2)];
        return ScreenVertices;
    }
}
