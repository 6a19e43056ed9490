using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// A rectangle on the water, centred on its object, where a set number of fish of each kind swim.
/// Shows all its fish before its first frame, then one new fish of the same kind whenever one of its
/// fish lands on a boat, so the count stays constant. Gives its fish their bounds and return points.
/// </summary>
public class SceneFishArea : Behaviour
{
    public const int Fish1TypeId = 3000;
    public const int Fish2TypeId = 3001;
    public const int Fish3TypeId = 3002;
    public const int Fish4TypeId = 3003;

    /// <summary>Follow size in debug mode.</summary>
    private const float FollowExtent = 15f;

    // Whether the area may follow the boat (debug mode).
    private bool _canFollowBoat;

    private float _width = 1f;
    private float _height = 1f;

    // Fish counts of the four kinds (levels 1 to 4).
    private int _fish1Count;
    private int _fish2Count;
    private int _fish3Count;
    private int _fish4Count;

    // Further kinds by entity type id, so a new fish needs content alone.
    private List<FishKindCount> _extraFish = new();

    private BoxRange _boxRange;
    private Transform _transform = null!;
    private float _originalWidth;
    private float _originalHeight;
    private Vector3 _originalPosition;
    private bool _following;
    private ScenePlayArea? _playArea;

    /// <summary>The area's current world position (its centre).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Extent along world x.</summary>
    public float Width { get => _width; set => _width = value; }

    /// <summary>Extent along world z.</summary>
    public float Height { get => _height; set => _height = value; }

    /// <summary>Allows the debug mode (key F) in which the area follows the boat.</summary>
    public bool CanFollowBoat { get => _canFollowBoat; set => _canFollowBoat = value; }

    public int Fish1Count { get => _fish1Count; set => _fish1Count = value; }
    public int Fish2Count { get => _fish2Count; set => _fish2Count = value; }
    public int Fish3Count { get => _fish3Count; set => _fish3Count = value; }
    public int Fish4Count { get => _fish4Count; set => _fish4Count = value; }

    /// <summary>Kinds beyond the four fixed counts, each with its own count.</summary>
    public List<FishKindCount> ExtraFish => _extraFish;

    /// <summary>True while the debug mode makes the area follow the boat.</summary>
    public bool Following => _following;

    protected override void OnCreate()
    {
        _transform = Transform;
        _originalWidth = _width;
        _originalHeight = _height;
        _originalPosition = _transform.Position;
    }

    protected override void OnFirstFrame() => ShowFishes();

    protected override void OnFrame()
    {
        if (!_canFollowBoat) return;
        if (!Game.HasInstance) return;
        PlayerEntity? player = Game.Instance.PlayerEntity;
        if (player is null) return;
        if (DevMode.KeyDown(World.Input, Key.F)) _following = !_following;
        if (_following)
        {
            _width = FollowExtent;
            _height = FollowExtent;
            Vector3 target = Vector3.Lerp(_transform.Position, player.CachedTransform.Position, 0.2f);
            _transform.Position = InsidePlayArea(target, FollowExtent * 0.5f * MathF.Sqrt(2f));
        }
        else
        {
            _width = _originalWidth;
            _height = _originalHeight;
            _transform.Position = _originalPosition;
        }
    }

    /// <summary>
    /// <paramref name="center"/> moved in just enough that a box reaching <paramref name="halfDiagonal"/>
    /// from it stays inside the level's play area, so a following area never spawns fish beyond the edge.
    /// </summary>
    private Vector3 InsidePlayArea(Vector3 center, float halfDiagonal)
    {
        // Looked up again once the level that held it is gone.
        if (_playArea is not { IsDestroyed: false }) _playArea = World.FindComponent<ScenePlayArea>();
        if (_playArea is not { IsDestroyed: false } area) return center;
        float room = MathF.Max(0f, area.Radius - halfDiagonal);
        Vector3 c = area.Center;
        var offset = new Vector2(center.X - c.X, center.Z - c.Z);
        float distance = offset.Length();
        if (distance <= room) return center;
        offset *= room / distance;
        return new Vector3(c.X + offset.X, center.Y, c.Z + offset.Y);
    }

    /// <summary>Shows every configured fish, kind by kind.</summary>
    public void ShowFishes()
    {
        for (int i = 0; i < _fish1Count; i++) ShowFish(Fish1TypeId);
        for (int i = 0; i < _fish2Count; i++) ShowFish(Fish2TypeId);
        for (int i = 0; i < _fish3Count; i++) ShowFish(Fish3TypeId);
        for (int i = 0; i < _fish4Count; i++) ShowFish(Fish4TypeId);
        foreach (FishKindCount kind in _extraFish)
        {
            for (int i = 0; i < kind.Count; i++) ShowFish(kind.EntityTypeId);
        }
    }

    /// <summary>Shows one fish of the type at a random point of the box, at water level. The show completes later.</summary>
    public void ShowFish(int typeId)
    {
        BoxRange box = GetRange();
        EngineRandom random = World.Random;
        FishEntityData data = FishEntityData.Acquire(typeId);
        data.Position = new Vector3(random.Range(box.MinX, box.MaxX), 0f, random.Range(box.MinY, box.MaxY));
        data.FishArea = this;
        GameEntry.Entity.ShowFish(data);
    }

    /// <summary>The box from the current position, width and height; stored and returned as a copy.</summary>
    public BoxRange GetRange()
    {
        Vector3 p = Position;
        _boxRange.MinX = p.X - _width * 0.5f;
        _boxRange.MaxX = p.X + _width * 0.5f;
        _boxRange.MinY = p.Z - _height * 0.5f;
        _boxRange.MaxY = p.Z + _height * 0.5f;
        Vector2 offset = RandomCenter();
        _boxRange.RandomCenter = new Vector2(p.X + offset.X, p.Z + offset.Y);
        return _boxRange;
    }

    /// <summary>A random offset from the centre (x, z) inside 90 % of each half-extent.</summary>
    public Vector2 RandomCenter()
    {
        EngineRandom random = World.Random;
        return new Vector2(
            random.Range(_width * -0.5f * 0.9f, _width * 0.5f * 0.9f),
            random.Range(_height * -0.5f * 0.9f, _height * 0.5f * 0.9f));
    }
}
