using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// A fish: swims in its area until the player's blades (or boat) have hit it often enough, then leaps
/// on deck, rides there and, when sold, flies to the store and pays. Owns the look (wave, hit flash,
/// full-boat tint, all through the renderer's property overrides so fish share one material), the
/// collider, the hit points, the deck slot and a behaviour machine, built once and launched anew at every show.
/// </summary>
public class FishEntity : Entity
{
    public const string WavesHeightProperty = "_WavesHeight";
    public const string WavesFrequencyProperty = "_WavesFrequency";
    public const string ColorProperty = "_Color";
    public const string MainTexStProperty = "_MainTex_ST";

    /// <summary>Length of the flash ping-pong; the flash image shows until the ramp reaches <see cref="BlinkOffAt"/>.</summary>
    private const float BlinkPingPongLength = 0.2f;
    private const float BlinkOnAt = 0.01f;
    private const float BlinkOffAt = 0.12f;

    /// <summary>The data of the current showing.</summary>
    public FishEntityData? Data;

    private FishEntityFsm? _fsm;
    private bool _running;
    private int _indexOnBoat;
    private Vector3 _localPositionOnBoat;
    private MeshRenderer? _renderer;
    private Collider? _collider;
    private float _orignalWavesHeight;
    private float _origanlWavesFrequency;
    private Color _orignalMatColor = Color.White;
    private int _blinkCount;
    private float _blinkTimer;
    private Vector4 _mainUv = new(1f, 1f, 0f, 0f);

    /// <summary>True once a hit has caught the fish; cleared at every show.</summary>
    public bool Catched { get; private set; }

    /// <summary>The deck slot given at capture, in the space of the boat's fish point.</summary>
    public Vector3 LocalPositionOnBoat => _localPositionOnBoat;

    /// <summary>The deck index given at capture.</summary>
    public int IndexOnBoat => _indexOnBoat;

    /// <summary>The behaviour machine of the current showing; none while hidden.</summary>
    public FishEntityFsm? Fsm => _running ? _fsm : null;

    public MeshRenderer? Renderer => _renderer;

    public Collider? Collider => _collider;

    /// <summary>Flashes still to play.</summary>
    public int BlinkCount => _blinkCount;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _collider = SceneObject.GetComponentInChildren<Collider>(includeInactive: true);
        _renderer = SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        // Made with the object, so a pooled fish's first show builds nothing.
        _fsm = new FishEntityFsm(this);
        // Wave height and frequency, colour and flash: room for all four before the first show sets them.
        _renderer?.ReserveOverrides(4);
        // Show data for every fish object, made with the objects rather than at the catches that refill the areas.
        FishEntityData.Reserve(Entity?.EntityGroup.ObjectCount ?? 0);
        Material? material = _renderer?.SharedMaterial;
        if (material is not null)
        {
            _orignalWavesHeight = material.GetFloat(WavesHeightProperty);
            _origanlWavesFrequency = material.GetFloat(WavesFrequencyProperty);
            _orignalMatColor = material.GetColor(ColorProperty);
        }
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Catched = false;
        Data = userData as FishEntityData;
        // The renderer keeps its overrides between showings; the look setters below write over them.
        _running = true;
        _fsm!.LaunchWithState(FishEntityFsmState.FishEntityFsmStateCruise);
        OpenWave(true);
        OpenCollider(true);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (_running) _fsm!.Update(World.Time.DeltaTime);
        UpdateBlink();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        if (_running) _fsm!.Stop();
        _running = false;
        if (Data is not null) FishEntityData.Release(Data);
        Data = null;
    }

    /// <summary>
    /// One hit by the player's blades or boat. Every hit flashes once and costs a hit point; the hit
    /// that uses the last one catches the fish, reserves the deck slot and starts the leap. Returns
    /// true only for that hit; an already caught fish ignores the hit.
    /// </summary>
    public bool OnBoatEnter(PlayerEntity player, int index, Vector3 position)
    {
        if (Catched || Data is null) return false;
        _blinkCount++;
        Data.Hp--;
        if (Data.Hp > 0) return false;
        Catched = true;
        _indexOnBoat = index;
        _localPositionOnBoat = position;
        GameStats.FishCaught++;
        LevelProgress.CountCatch();
        PlayerRecords.FishCaught(Data.TypeId);
        Fsm?.FireEvent(this, FishEntityFsm.EventId_BoatEnter, player);
        return true;
    }

    /// <summary>
    /// Hands the fish to the store: it leaves the deck, flies to the store's sell point and pays on
    /// arrival. Heard only while the fish lies on deck.
    /// </summary>
    public void Sell(SceneSellStore sellStore)
    {
        if (Fsm is not { } fsm) return;
        fsm.SetData(FishEntityFsm.DataSellStore, sellStore);
        fsm.FireEvent(this, FishEntityFsm.EventId_Sell, null);
    }

    /// <summary>Sets the wiggle of the body to the material's own values, or stops it.</summary>
    public void OpenWave(bool wave)
    {
        if (_renderer is null) return;
        _renderer.SetPropertyOverride(WavesHeightProperty, wave ? _orignalWavesHeight : 0f);
        _renderer.SetPropertyOverride(WavesFrequencyProperty, wave ? _origanlWavesFrequency : 0f);
    }

    public void OpenCollider(bool open)
    {
        if (_collider is not null) _collider.Enabled = open;
    }

    /// <summary>Blends the colour from the material's own (0) to the tuning's full-boat colour (1).</summary>
    public void ChangeFullColor(float v)
    {
        if (_renderer is null) return;
        float t = MathEx.Clamp01(v);
        Color full = GameSetting.Instance.Setting.FishMatColorFull;
        // Weighted per channel so both ends give the exact colours.
        float s = 1f - t;
        var c = new Color(
            _orignalMatColor.R * s + full.R * t,
            _orignalMatColor.G * s + full.G * t,
            _orignalMatColor.B * s + full.B * t,
            _orignalMatColor.A * s + full.A * t);
        _renderer.SetPropertyOverride(ColorProperty, c);
    }

    /// <summary>Shifts the texture half a tile up, where the texture keeps its flash image.</summary>
    public void Blink(bool open)
    {
        _mainUv.W = open ? 0.5f : 0f;
        _renderer?.SetPropertyOverride(MainTexStProperty, _mainUv);
    }

    /// <summary>
    /// Plays the queued flashes one after another: each shows the flash image from its first frame
    /// until 0.12 s have passed, then the normal image for one frame.
    /// </summary>
    public void UpdateBlink()
    {
        if (_blinkCount <= 0) return;
        float p = MathEx.PingPong(_blinkTimer, BlinkPingPongLength);
        if (p <= BlinkOnAt)
        {
            Blink(true);
            _blinkTimer += World.Time.DeltaTime;
        }
        else if (p >= BlinkOffAt)
        {
            Blink(false);
            _blinkCount--;
            _blinkTimer = 0f;
        }
        else
        {
            _blinkTimer += World.Time.DeltaTime;
        }
    }
}
