using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The player's entity in the level: the boat under the camera, its deck and its blade ring. It steers
/// the boat from the joystick, hits and loads the fish that touch its colliders up to the capacity,
/// sells the load at the sell store and applies the boat upgrades and evolutions of the profile.
/// </summary>
public class PlayerEntity : Entity
{
    /// <summary>Entity type id of the player.</summary>
    public const int PlayerTypeId = 100;

    /// <summary>Entity type id of the upgrade effect shown at the player.</summary>
    public const int UpgradeFxTypeId = 4001;

    /// <summary>Coins that fly to the money board after a sale.</summary>
    public const int SellCoinCount = 20;

    // The boat, the blade ring and a burst of upgrade effects.
    private const int AttachmentsBesideDeck = 8;

    private const float SellCoinDelay = 1f;
    private const float SellCoinOffset = 2f;
    private const float RingTweenDuration = 0.5f;
    private const float DeckColumnStep = 0.46666667f;
    private const float DeckRowStep = 0.3f;

    /// <summary>The movement behaviour on the player's own object.</summary>
    public BoatCharacter Boat = null!;

    /// <summary>The blade ring attached to the player; null until it attaches.</summary>
    public KinfeGroupEntity? KinfeGroupEntity;

    /// <summary>The boat model attached to the player; null until a model attaches.</summary>
    public BoatEntity? BoatEntity;

    /// <summary>Blink phase of the full-boat look, 0 … 1 once a second.</summary>
    public float FullFishBinkYoyoValue;

    private int _fishCount;
    private int _capacity;
    private readonly List<FishEntity> _fishEntities = new();
    private Vector3 _tempvector;
    // Filled by the profile's queries each time a boat track is read: a raise makes no record.
    private readonly UpgradeData _track = new();

    private EventHandler<GameEventArgs>? _upgradeLevelUpHandler;
    private EventHandler<GameEventArgs>? _upgradeEvoHandler;
    private EventHandler<GameEventArgs>? _upgradeShopOpenHandler;
    private OnJoystickMove? _joystickMoveHandler;
    private OnJoystickUp? _joystickUpHandler;

    /// <summary>Fish on board.</summary>
    public int FishCount => _fishCount;

    /// <summary>Fish the boat can hold.</summary>
    public int Capacity => _capacity;

    /// <summary>True while the deck holds as many fish as the boat's capacity.</summary>
    public bool FullFish => _fishCount >= _capacity;

    /// <summary>The fish on board, in boarding order.</summary>
    public IReadOnlyList<FishEntity> FishEntities => _fishEntities;

    /// <summary>Local position, under the boat's fish point, of the fish with that boarding index: rows of four, each 0.3 higher.</summary>
    public static Vector3 FishLocalPositionOfIndex(int index) =>
        new(index % 4 * DeckColumnStep - 0.7f, index / 4 * DeckRowStep, 0f);

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        BoatCharacter? boat = SceneObject.GetComponent<BoatCharacter>();
        if (boat is null) Log.Error("Player entity has no BoatCharacter.");
        Boat = boat!;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);

        // A level without a camera rig gets no follower made up for it.
        CameraFollower? follower = CameraFollower.HasInstance ? CameraFollower.Instance : World.FindComponent<CameraFollower>();
        if (follower is not null)
        {
            follower.Target = CachedTransform;
            follower.ChangeToHomeView();
        }

        _upgradeLevelUpHandler ??= UpgradeLevelUpEventHandler;
        _upgradeEvoHandler ??= UpgradeEvoEventHandler;
        _upgradeShopOpenHandler ??= OnUpgradeShopOpen;
        GameEntry.Event.Subscribe(UpgradeLevelUpEvent.EventId, _upgradeLevelUpHandler);
        GameEntry.Event.Subscribe(UpgradeEvoEvent.EventId, _upgradeEvoHandler);
        GameEntry.Event.Subscribe(UpgradeShopOpenEvent.EventId, _upgradeShopOpenHandler);

        _joystickMoveHandler ??= Joystick_OnJoystick_Move;
        _joystickUpHandler ??= Joystick_OnJoystick_Up;
        Joystick.OnJoystick_Move += _joystickMoveHandler;
        Joystick.OnJoystick_Up += _joystickUpHandler;

        _fishEntities.Clear();
        // Room for the largest deck the boat track gives, so a bigger deck later grows nothing mid-game.
        int deck = UserComponent.MaxBoatCapacity();
        _fishEntities.EnsureCapacity(deck);
        // Caught fish ride attached to the player, beside its boat, blade ring and effects.
        GameEntry.Entity.ReserveChildren(this, deck + AttachmentsBesideDeck);
        // A sale's coins fly under the HUD, beside a "+N" for each fish of the deck.
        if (UIhudInstance.HasInstance) UIMoneyEntity2D.ReserveRoomUnder(UIhudInstance.Instance.Transform, deck);
        _fishCount = 0;
        // Children of a previous show were hidden with it.
        KinfeGroupEntity = null;
        BoatEntity = null;

        ShowBoat();
        ShowKinfeGroup();
        UpdateCapacity();
        UpdateMoveSpeed();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        EventComponent events = GameEntry.Event;
        Unsubscribe(events, UpgradeLevelUpEvent.EventId, _upgradeLevelUpHandler);
        Unsubscribe(events, UpgradeEvoEvent.EventId, _upgradeEvoHandler);
        Unsubscribe(events, UpgradeShopOpenEvent.EventId, _upgradeShopOpenHandler);
        Joystick.OnJoystick_Move -= _joystickMoveHandler;
        Joystick.OnJoystick_Up -= _joystickUpHandler;
    }

    private static void Unsubscribe(EventComponent events, int id, EventHandler<GameEventArgs>? handler)
    {
        if (handler is not null && events.Check(id, handler)) events.Unsubscribe(id, handler);
    }

    protected override void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData)
    {
        base.OnAttached(childEntity, parentTransform, userData);
        if (childEntity.GetType() == typeof(KinfeGroupEntity)) KinfeGroupEntity = (KinfeGroupEntity)childEntity;
        if (childEntity.GetType() == typeof(BoatEntity)) BoatEntity = (BoatEntity)childEntity;
    }

    protected override void OnDetached(EntityLogic childEntity, object? userData)
    {
        base.OnDetached(childEntity, userData);
        // A hidden child must not be driven any more (an evolution hides the old boat model).
        if (ReferenceEquals(childEntity, KinfeGroupEntity)) KinfeGroupEntity = null;
        if (ReferenceEquals(childEntity, BoatEntity)) BoatEntity = null;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        FullFishBinkYoyoValue = 2f * MathEx.PingPong(World.Time.TimeSinceLevelLoad, 0.5f);
    }

    // ---- Children ----

    /// <summary>Shows the boat model of the current boat evolution under the mesh point, replacing the old one.</summary>
    public void ShowBoat()
    {
        if (BoatEntity is not null)
        {
            GameEntry.Entity.HideEntity(BoatEntity);
            BoatEntity = null;
        }
        DRBoat? row = GameEntry.User.GetCurrentBoatDR();
        if (row is null)
        {
            Log.Warning("There is no boat row for the current boat evolution.");
            return;
        }
        GameEntry.Entity.ShowBoat(new DefaultEntityData(row.EntityId)
        {
            Parent = Boat.MeshPoint,
            OwnerEntityId = Id,
        });
    }

    /// <summary>Shows the blade ring with the blades of the current blade evolution under the knife point.</summary>
    public void ShowKinfeGroup()
    {
        GameEntry.Entity.ShowKinfeGroup(new KinfeGroupEntityData(KinfeGroupEntity.KinfeGroupTypeId)
        {
            PlayerEntity = this,
            KinfeId = GameEntry.User.GetCurrentKinfeDR()?.EntityId ?? 0,
            Parent = Boat.KnifePoint,
        });
    }

    // ---- Profile values ----

    /// <summary>Takes the capacity from the boat capacity upgrade (truncated) and re-checks the load once the ring is there.</summary>
    public void UpdateCapacity()
    {
        _capacity = (int)GameEntry.User.GetCurrentBoatCapacity(_track).Value;
        if (KinfeGroupEntity is not null) CheckKinfeOpen();
    }

    /// <summary>Takes the boat's speed from the boat speed upgrade.</summary>
    public void UpdateMoveSpeed()
    {
        Boat.MoveSpeed = GameEntry.User.GetCurrentBoatSpeed(_track).Value;
    }

    // ---- Joystick ----

    public void Joystick_OnJoystick_Move(Joystick joystick, Vector2 movedir)
    {
        // Screen right is world +x, screen up is world +z.
        _tempvector = new Vector3(movedir.X, Boat.MoveDirection.Y, movedir.Y);
        Boat.MoveDirection = _tempvector;
        Boat.Stop = false;
    }

    public void Joystick_OnJoystick_Up(Joystick joystick)
    {
        Boat.Stop = true;
    }

    // ---- Fish ----

    protected override void OnContactBegin(Collider other)
    {
        FishEntity? fish = other.SceneObject.GetComponent<FishEntity>();
        if (fish is null) return;
        // The check sees the count before this contact, so the catching contact reports the old count.
        CheckKinfeOpen();
        if (_fishCount >= _capacity || fish.Catched) return;
        Vector3 p = FishLocalPositionOfIndex(_fishCount);
        bool caught = fish.OnBoatEnter(this, _fishCount, p);
        if (caught) GameSound.FinishingHit();
        else GameSound.Hit();
        if (!caught) return;
        _fishEntities.Add(fish);
        _fishCount++;
        GameSound.Catch();
        if (_fishCount >= _capacity) GameSound.DeckFull();
        NativeComponent native = GameEntry.Native;
        native.Vibrate(native.normalVibratePat, -1, VibrationFeel.CameraShake);
    }

    /// <summary>Hands every fish on board to the store, empties the deck and, a second later, flies the coin shower from the store.</summary>
    public void SellFish(SceneSellStore sellStore)
    {
        if (_fishCount == 0) return;
        PlayerRecords.SaleStarted(_fishCount, _capacity);
        IEnumeratorHelper.Instance.DelayCallback(SellCoinDelay, s_flySellCoins, sellStore);
        for (int i = 0; i < _fishEntities.Count; i++) _fishEntities[i].Sell(sellStore);
        _fishEntities.Clear();
        _fishCount = 0;
        CheckKinfeOpen();
        CheckNaviArrow();
    }

    // Cached, with the store passed as state: a sale makes no closure.
    private static readonly Action<object> s_flySellCoins = static store => FlySellCoins((SceneSellStore)store);

    private static void FlySellCoins(SceneSellStore sellStore)
    {
        if (sellStore.IsDestroyed || !UIhudInstance.HasInstance) return;
        Vector3 from = sellStore.SellPoint.Position;
        UIhudInstance hud = UIhudInstance.Instance;
        for (int i = 0; i < SellCoinCount; i++) hud.ShowFlyerMoney(from, SellCoinOffset);
    }

    /// <summary>Opens the ring while there is room on deck and closes it when full, reports the load and aims the arrow.</summary>
    public void CheckKinfeOpen()
    {
        bool open = _fishCount < _capacity;
        KinfeGroupEntity?.Open(open);
        GameEntry.Event.Fire(this, CapacityChangedEvent.Create(_capacity, _fishCount));
        CheckNaviArrow();
    }

    /// <summary>Points the boat's arrow at the sell store while the boat is full; hides it otherwise.</summary>
    public void CheckNaviArrow()
    {
        Transform? target = null;
        if (_fishCount >= _capacity && LevelReader.HasInstance) target = LevelReader.Instance.FishStoreNaviPoint;
        Boat.NaviArrowToPoint(target);
    }

    // ---- Upgrades ----

    /// <summary>Shows the one-second upgrade effect at the player's position.</summary>
    public void ShowUpgradeFx()
    {
        EffectData effect = EffectData.Acquire(UpgradeFxTypeId);
        effect.KeepTime = 1f;
        effect.Position = CachedTransform.Position;
        GameEntry.Entity.ShowEffect(effect);
    }

    /// <summary>The level-complete burst: the upgrade effect round the boat, a ring of them at once.</summary>
    public void ShowCompleteBurst()
    {
        System.Numerics.Vector3 centre = CachedTransform.Position;
        for (int i = 0; i < CompleteBurstCount; i++)
        {
            float a = i * MathF.Tau / CompleteBurstCount;
            EffectData effect = EffectData.Acquire(UpgradeFxTypeId);
            effect.KeepTime = 1.5f;
            effect.Position = centre + new System.Numerics.Vector3(MathF.Cos(a) * 2.5f, 0.5f, MathF.Sin(a) * 2.5f);
            GameEntry.Entity.ShowEffect(effect);
        }
        ShowUpgradeFx();
    }

    /// <summary>Upgrade effects in the level-complete burst (and the one on the boat).</summary>
    public const int CompleteBurstCount = 5;

    public void UpgradeLevelUpEventHandler(object? sender, GameEventArgs e)
    {
        ShowUpgradeFx();
        if (e is not UpgradeLevelUpEvent { Data: { } data }) return;
        switch (data.UpgradeType)
        {
            case UpgradeSecType.BoatSpeed:
                UpdateMoveSpeed();
                break;
            case UpgradeSecType.BoatCapacity:
                UpdateCapacity();
                break;
        }
    }

    public void UpgradeEvoEventHandler(object? sender, GameEventArgs e)
    {
        ShowUpgradeFx();
        if (e is not UpgradeEvoEvent evo) return;
        switch (evo.Type)
        {
            case UpgradeFriType.Boat:
                ShowBoat();
                break;
            case UpgradeFriType.Kinfe:
                KinfeGroupEntity?.UpdateKinfeEntity();
                break;
        }
    }

    /// <summary>Re-opens the ring while the upgrade shop is open, even on a full boat.</summary>
    public void OnUpgradeShopOpen(object? sender, GameEventArgs e)
    {
        KinfeGroupEntity?.Open(true);
    }
}
