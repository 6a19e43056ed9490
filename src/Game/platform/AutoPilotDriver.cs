using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The bot behind <see cref="AutoPilot"/> (<c>--autoplay</c>). It plays through the input a player
/// uses: each frame it reports finger 0 to the engine, held down at a start point and dragged a little
/// toward the way the boat should go, so the joystick steers the boat exactly as under a real finger.
/// It goes for the nearest fish, to the sell store when the deck is full, and now and then to the
/// upgrade shop when the gold buys something; while the upgrade form is open it taps the form's
/// buttons with finger 1 and closes it. It pursues the level's goal: an evolution goal makes it buy
/// only on the goal's tab, a gold goal that the deck's load would meet sends it to sell at once; when
/// the level-complete panel opens it reads it for a moment and taps Next. Missing pieces (no player yet, no fish, no shops) make it
/// wait or wander.
/// </summary>
public class AutoPilotDriver : Behaviour
{
    private const float RetargetInterval = 0.4f;

    // Inside the store's trigger (radius 2.4) with a margin.
    private const float StoreStopDistance = 1.5f;
    // The store sells on entry only: a deck that filled inside it waits for the boat to sail out and back.
    private const float StoreWaitSeconds = 1.5f;
    // The trigger's radius, the boat's own reach and a margin.
    private const float StoreLeaveDistance = 5f;
    private const float StoreLeaveGiveUp = 3f;
    private const float FormPollInterval = 0.25f;
    private const float ShopCooldown = 20f;
    private const float ShopGiveUp = 30f;
    private const float StuckSeconds = 2.5f;
    private const float DetourSeconds = 1.2f;
    private const float TapPause = 0.3f;
    private const float FadeWait = 0.35f;
    private const int MaxShopActions = 8;
    // Seconds the panel of a completed level is read before Next is tapped.
    private const float ReadCompletePanel = 2.5f;
    // The least a fish on deck pays (a fish of level 1).
    private const int LeastFishPay = 5;

    // The bot's own generator: drawing from the world's would change the game's draws, so a replay of
    // the bot's input (played without the bot) would not come out the same.
    private readonly EngineRandom _random = new(20240601);
    private Vector2 _anchor;
    private Vector2 _fingerAt;
    private bool _fingerDown;
    private Vector2 _heading;
    private bool _tapping;
    private Vector2 _tapAt;

    // The shop visit runs as steps kept in these fields, resumed after the frame as a routine would be,
    // so a visit builds nothing: where it stands, what it waits for, and the open form.
    private enum ShopStep { Idle, FadeIn, TapDown, TapHeld, TapUp, TapPause, CloseDown, CloseHeld, CloseUp, FadeOut }
    private ShopStep _shopStep;
    private int _shopResumeFrame;
    private float _shopResumeTime;
    private UpgradeForm? _shopForm;
    private int _shopAction;
    private bool _otherTabTried;

    private AutoPilotGoal _goal;
    private Vector3 _target;
    private float _retargetTimer;
    private float _formPollTimer;
    private float _shopCooldown = 5f;
    private float _shopTimer;
    private float _purchaseCheckTimer;
    private bool _canBuy;

    // Tapping Next on the level-complete panel: how long it has been up, and the tap under way.
    private enum NextStep { Idle, Down, Held }
    private NextStep _nextStep;
    private float _completeShown;
    private int _nextResumeFrame;

    private float _bestDistance = float.MaxValue;
    private float _sinceProgress;
    private float _detourTimer;
    private float _storeWait;
    private float _leaveTimer;
    private ScenePlayArea? _playArea;
    private PlayerEntity? _playAreaFor;
    private float _detourSign = 1f;
    private float _wanderTimer;
    private Vector3 _wanderPoint;

    /// <summary>What the bot is heading for.</summary>
    public AutoPilotGoal Goal => _goal;

    /// <summary>Where it is heading (world), valid unless <see cref="Goal"/> is <see cref="AutoPilotGoal.None"/>.</summary>
    public Vector3 Target => _target;

    /// <summary>The unit direction (screen right = world +x, up = world +z) the finger was last dragged toward.</summary>
    public Vector2 Heading => _heading;

    /// <summary>Whether its joystick finger is down now.</summary>
    public bool FingerDown => _fingerDown;

    protected override void OnDeactivate()
    {
        StopShopSession();
        Release();
        base.OnDeactivate();
    }

    protected override void OnFrame()
    {
        float dt = World.Time.DeltaTime;
        if (AutoPilot.Enabled && TapNext()) return;
        PlayerEntity? player = AutoPilot.Enabled && Game.HasInstance ? Game.Instance.PlayerEntity : null;
        if (player is null || player.IsDestroyed || !player.IsActiveAndEnabled)
        {
            StopShopSession();
            _goal = AutoPilotGoal.None;
            Release();
            return;
        }
        // Looked up once per player shown (the search makes garbage), as play starts.
        if (_playAreaFor != player)
        {
            _playAreaFor = player;
            _playArea = World.FindComponent<ScenePlayArea>();
        }

        _shopCooldown -= dt;
        _formPollTimer -= dt;
        if (_shopStep == ShopStep.Idle && _formPollTimer <= 0f)
        {
            _formPollTimer = FormPollInterval;
            if (OpenUpgradeForm() is { } form)
            {
                // Shop for a moment with a second finger while the first keeps sailing on: a boat that
                // sat in the shop would have its spinning blades cross the trigger and reopen the form.
                _shopCooldown = ShopCooldown;
                _shopTimer = 0f;
                _retargetTimer = 0f;
                StartShopSession(form);
            }
        }

        _retargetTimer -= dt;
        if (_retargetTimer <= 0f)
        {
            _retargetTimer = RetargetInterval;
            ChooseGoal(player);
        }
        if (_goal == AutoPilotGoal.Sell && _leaveTimer > 0f)
        {
            _leaveTimer -= dt;
            if (_leaveTimer > 0f && LeaveStore(player.CachedTransform.Position)) return;
            // Out: the way back in starts here.
            _leaveTimer = 0f;
            _bestDistance = float.MaxValue;
            _sinceProgress = 0f;
        }
        if (_goal == AutoPilotGoal.None || (_goal == AutoPilotGoal.Sell && AtStore(player)))
        {
            // At the store the sale takes a moment; wait there instead of sailing on.
            if (_goal == AutoPilotGoal.Sell && (_storeWait += dt) > StoreWaitSeconds)
            {
                _storeWait = 0f;
                _leaveTimer = StoreLeaveGiveUp;
            }
            Release();
            return;
        }
        _storeWait = 0f;
        Steer(player.CachedTransform.Position, dt);
    }

    /// <summary>
    /// While a level-complete panel is up (or the next level is on its way): lets go of the joystick, reads the
    /// panel for a moment, then taps Next (down for two frames). True while it is busy with that.
    /// </summary>
    private bool TapNext()
    {
        if (_nextStep != NextStep.Idle)
        {
            if (World.Time.FrameCount < _nextResumeFrame) return true;
            if (_nextStep == NextStep.Down)
            {
                (_nextStep, _nextResumeFrame) = (NextStep.Held, World.Time.FrameCount + 1);
                return true;
            }
            ReleaseTap();
            _nextStep = NextStep.Idle;
            _completeShown = 0f;
            return true;
        }
        if (LevelTransition.Busy)
        {
            Release();
            return true;
        }
        if (GameEntry.UI?.GetUIForm(UIFormId.LevelCompleteForm) is not LevelCompleteForm { IsActiveAndEnabled: true } form)
        {
            _completeShown = 0f;
            // The goal is met and the panel is on its way: the level is over, so sail nowhere.
            if (!Game.HasInstance || Game.Instance.State != GameState.Finish) return false;
            StopShopSession();
            Release();
            _goal = AutoPilotGoal.None;
            return true;
        }
        StopShopSession();
        Release();
        _goal = AutoPilotGoal.None;
        // Real time: the panel may be read while the game is paused behind it.
        _completeShown += World.Time.UnscaledDeltaTime;
        if (_completeShown >= ReadCompletePanel && form.NextButton is { } next && PressTap(next))
            (_nextStep, _nextResumeFrame) = (NextStep.Down, World.Time.FrameCount + 1);
        return true;
    }

    /// <summary>Sails from the store toward the open water of the level's middle until the boat is clear of the trigger; false once clear.</summary>
    private bool LeaveStore(Vector3 boat)
    {
        if (Vector2.Distance(new Vector2(boat.X, boat.Z), new Vector2(_target.X, _target.Z)) >= StoreLeaveDistance) return false;
        // Stores sit at the level's edge, often against a pier: straight out from the store may be blocked.
        Vector3 middle = _playArea is { IsDestroyed: false } area ? area.Center : Vector3.Zero;
        var open = new Vector2(middle.X - _target.X, middle.Z - _target.Z);
        Hold(open.LengthSquared() < 1e-4f ? Vector2.UnitY : Vector2.Normalize(open));
        return true;
    }

    private bool AtStore(PlayerEntity player)
    {
        Vector3 d = player.CachedTransform.Position - Target;
        d.Y = 0f;
        return d.LengthSquared() < StoreStopDistance * StoreStopDistance;
    }

    // ---- choosing where to go ----

    private void ChooseGoal(PlayerEntity player)
    {
        AutoPilotGoal previous = _goal;
        LevelReader? level = LevelReader.HasInstance ? LevelReader.Instance : null;
        Vector3 boat = player.CachedTransform.Position;
        bool full = player.FullFish && player.Capacity > 0 || LoadMeetsGoldGoal(player);

        if (full && level?.FishStoreNaviPoint is { } store)
        {
            // Aim at the store's zone, not at its counter on the pier: a boat that chases the counter sails under the hut.
            SetGoal(AutoPilotGoal.Sell, (store.Parent ?? store).Position, previous);
            return;
        }

        _purchaseCheckTimer -= RetargetInterval;
        if (_purchaseCheckTimer <= 0f)
        {
            _purchaseCheckTimer = 3f;
            _canBuy = CheapestPrice() <= GameEntry.User.GetGold();
        }
        if (previous == AutoPilotGoal.Shop) _shopTimer += RetargetInterval;
        bool shopWanted = _canBuy && _shopCooldown <= 0f && _shopTimer < ShopGiveUp;
        if (shopWanted && level?.UpgradeShopNaviPoint is { } shop)
        {
            SetGoal(AutoPilotGoal.Shop, shop.Position, previous);
            return;
        }
        if (previous == AutoPilotGoal.Shop)
        {
            // Never got there: try again later.
            _shopCooldown = ShopCooldown;
            _shopTimer = 0f;
        }

        if (NearestFish(player, boat, out Vector3 fish))
        {
            SetGoal(AutoPilotGoal.Fish, fish, previous);
            return;
        }

        _wanderTimer -= RetargetInterval;
        if (previous != AutoPilotGoal.Wander || _wanderTimer <= 0f)
        {
            _wanderTimer = 4f;
            _wanderPoint = new Vector3(_random.Range(-15f, 15f), 0f, _random.Range(-15f, 15f));
        }
        SetGoal(AutoPilotGoal.Wander, _wanderPoint, previous);
    }

    // The fish on deck pay at least this much: when that is all the level's gold goal still asks, sell now.
    private static bool LoadMeetsGoldGoal(PlayerEntity player)
    {
        if (GameEntry.User is not { } user || !LevelProgress.Counting) return false;
        UserData d = user.Data;
        if (LevelProgress.Kind(d) != LevelGoalKind.Gold || player.FishCount <= 0) return false;
        return (long)player.FishCount * LeastFishPay >= (long)d.LevelGoalTarget - LevelProgress.Progress(d);
    }

    /// <summary>The tab (0 blades, 1 boat) the level's evolution goal is bought on, or −1 for any.</summary>
    private static int GoalTab()
    {
        if (GameEntry.User is not { } user) return -1;
        return LevelProgress.Kind(user.Data) switch
        {
            LevelGoalKind.KinfeEvo => 0,
            LevelGoalKind.BoatEvo => 1,
            _ => -1,
        };
    }

    private void SetGoal(AutoPilotGoal goal, Vector3 target, AutoPilotGoal previous)
    {
        if (goal != previous || Vector3.DistanceSquared(target, _target) > 4f)
        {
            _bestDistance = float.MaxValue;
            _sinceProgress = 0f;
        }
        if (goal != AutoPilotGoal.Shop) _shopTimer = 0f;
        _goal = goal;
        _target = target;
    }

    /// <summary>The nearest swimming fish: shown, not caught, and not riding on (or under) the player.</summary>
    private static bool NearestFish(PlayerEntity player, Vector3 boat, out Vector3 position)
    {
        position = default;
        EntityGroup? group = GameEntry.Entity?.GetEntityGroup("Fish");
        if (group is null) return false;
        IReadOnlyList<EntityInstance> fish = group.Entities;
        float best = float.MaxValue;
        Transform playerTransform = player.CachedTransform;
        for (int i = 0; i < fish.Count; i++)
        {
            SceneObject handle = fish[i].Handle;
            if (handle.IsDestroyed || !handle.ActiveInHierarchy || IsBelow(handle.Transform, playerTransform)) continue;
            if (fish[i].Logic is FishEntity { Catched: true }) continue; // already leaping aboard or on deck
            Vector3 p = handle.Transform.Position;
            float d = (p.X - boat.X) * (p.X - boat.X) + (p.Z - boat.Z) * (p.Z - boat.Z);
            if (d < best)
            {
                best = d;
                position = p;
            }
        }
        return best < float.MaxValue;
    }

    private static bool IsBelow(Transform t, Transform ancestor)
    {
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The lowest price among the tracks that can still be raised (on the evolution goal's tab only, when the
    /// level has one); 0 when a group of them waits for its free evolution; int.MaxValue when nothing is left.
    /// </summary>
    private static int CheapestPrice()
    {
        UserComponent? user = GameEntry.User;
        if (user is null) return int.MaxValue;
        int tab = GoalTab();
        int best = int.MaxValue;
        bool kinfeFull = true, boatFull = true;
        for (UpgradeSecType track = UpgradeSecType.KinfeSpeed; track <= UpgradeSecType.BoatCapacity; track++)
        {
            bool kinfe = track <= UpgradeSecType.KinfeSize;
            if (tab >= 0 && (tab == 0) != kinfe) continue;
            if (!user.TryGetUpgradeCost(track, out int cost)) continue;
            if (kinfe) kinfeFull = false;
            else boatFull = false;
            if (cost < best) best = cost;
        }
        bool evolveWaits = (tab != 1 && kinfeFull && !user.KinfeEvoMax()) || (tab != 0 && boatFull && !user.BoatEvoMax());
        return evolveWaits ? 0 : best;
    }

    // ---- steering through the joystick ----

    private void Steer(Vector3 boat, float dt)
    {
        var toTarget = new Vector2(_target.X - boat.X, _target.Z - boat.Z);
        float distance = toTarget.Length();
        if (distance < 0.05f)
        {
            // On the spot (a fish under the hull, a store's centre): keep pushing through it.
            toTarget = Vector2.UnitY;
            distance = 1f;
        }
        Vector2 dir = toTarget / distance;

        // Not getting closer (an island, a wall of the level): go round it for a moment.
        if (distance < _bestDistance - 0.3f)
        {
            _bestDistance = distance;
            _sinceProgress = 0f;
        }
        else _sinceProgress += dt;
        if (_detourTimer <= 0f && _sinceProgress > StuckSeconds)
        {
            _detourTimer = DetourSeconds;
            _detourSign = -_detourSign;
            _sinceProgress = 0f;
            _bestDistance = float.MaxValue;
        }
        if (_detourTimer > 0f)
        {
            _detourTimer -= dt;
            dir = new Vector2(-dir.Y * _detourSign, dir.X * _detourSign);
        }
        Hold(dir);
    }

    /// <summary>Holds the finger down, dragged from its start point toward <paramref name="dir"/> (screen right = world +x, up = world +z).</summary>
    private void Hold(Vector2 dir)
    {
        if (_fingerDown && StartedOverControl())
        {
            // It landed on a control (a splash or form that was still up): lift and try again.
            Release();
            return;
        }
        if (!_fingerDown)
        {
            if (!FindStartPoint(out _anchor)) return;
            _fingerAt = _anchor;
            _fingerDown = true;
        }
        else
        {
            _heading = dir;
            _fingerAt = _anchor + dir * AutoPilot.DragPixels;
        }
        World.Input.SetPointer(AutoPilot.FingerIndex, _fingerAt, true);
    }

    private bool StartedOverControl()
    {
        IReadOnlyList<Finger> fingers = World.Input.Fingers;
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Index == AutoPilot.FingerIndex) return fingers[i].StartedOverControl;
        return false;
    }

    private void Release()
    {
        if (!_fingerDown) return;
        _fingerDown = false;
        World.Input.SetPointer(AutoPilot.FingerIndex, _fingerAt, false);
    }

    /// <summary>A point in the lower middle of the screen that is over no control; false while every candidate is covered.</summary>
    private bool FindStartPoint(out Vector2 point)
    {
        Screen s = World.Screen;
        Func<Vector2, bool>? overControl = World.Input.OverControlTest;
        for (int i = 0; i < 5; i++)
        {
            // Centre, then alternately right and left of it, a little higher each time.
            float side = 0.12f * ((i + 1) / 2) * (i % 2 == 0 ? 1f : -1f);
            point = new Vector2(s.Width * (0.5f + side), s.Height * (0.3f + 0.05f * i));
            if (overControl is null || !overControl(point)) return true;
        }
        point = default;
        return false;
    }

    // ---- the upgrade form ----

    private static UpgradeForm? OpenUpgradeForm()
    {
        if (GameEntry.UI is null || GameEntry.DataTable is null) return null;
        return GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is UpgradeForm { IsActiveAndEnabled: true } form ? form : null;
    }

    private void StopShopSession()
    {
        if (_shopStep == ShopStep.Idle) return;
        _shopStep = ShopStep.Idle;
        _shopForm = null;
        if (_tapping) World.Input.SetPointer(AutoPilot.TapFingerIndex, _tapAt, false);
        _tapping = false;
    }

    /// <summary>
    /// Buys what the gold allows (evolving when offered), cheapest first, then taps the form shut: after the
    /// form has faded in, one tap per purchase (down for two frames, a frame after lifting, a pause), at most
    /// <see cref="MaxShopActions"/>, trying the other tab once when nothing here is affordable.
    /// </summary>
    private void StartShopSession(UpgradeForm form)
    {
        _shopForm = form;
        _shopAction = 0;
        _otherTabTried = false;
        WaitSeconds(ShopStep.FadeIn, FadeWait);
    }

    protected override void OnAfterFrame()
    {
        if (_shopStep == ShopStep.Idle) return;
        GameTime time = World.Time;
        if (time.FrameCount < _shopResumeFrame || time.Time < _shopResumeTime) return;
        UpgradeForm form = _shopForm!;
        switch (_shopStep)
        {
            case ShopStep.FadeIn: NextShopAction(form); break;
            case ShopStep.TapDown: WaitFrame(ShopStep.TapHeld); break;
            case ShopStep.TapHeld: ReleaseTap(); WaitFrame(ShopStep.TapUp); break;
            case ShopStep.TapUp: WaitSeconds(ShopStep.TapPause, TapPause); break;
            case ShopStep.TapPause: _shopAction++; NextShopAction(form); break;
            case ShopStep.CloseDown: WaitFrame(ShopStep.CloseHeld); break;
            case ShopStep.CloseHeld: ReleaseTap(); WaitFrame(ShopStep.CloseUp); break;
            case ShopStep.CloseUp: WaitSeconds(ShopStep.FadeOut, FadeWait); break;
            default: EndShopSession(); break;
        }
    }

    // The next purchase while there is one and actions are left, else the close.
    private void NextShopAction(UpgradeForm form)
    {
        if (_shopAction < MaxShopActions && IsOpen(form))
        {
            int goalTab = GoalTab();
            bool onGoalTab = goalTab < 0 || form.RadioButtonGroup is not { } group || group.SelectedIndex == goalTab;
            Button? next = onGoalTab ? NextPurchase(form) : null;
            if (next is null && !_otherTabTried)
            {
                _otherTabTried = true;
                next = OtherTab(form);
            }
            if (next is not null)
            {
                if (PressTap(next)) WaitFrame(ShopStep.TapDown);
                else WaitSeconds(ShopStep.TapPause, TapPause);
                return;
            }
        }
        if (IsOpen(form) && form.CloseButton is { } close)
        {
            if (PressTap(close)) WaitFrame(ShopStep.CloseDown);
            else WaitSeconds(ShopStep.FadeOut, FadeWait);
            return;
        }
        EndShopSession();
    }

    private void EndShopSession()
    {
        _shopStep = ShopStep.Idle;
        _shopForm = null;
        _purchaseCheckTimer = 0f;
    }

    // Resumes on the next frame.
    private void WaitFrame(ShopStep next) => WaitSeconds(next, float.NegativeInfinity);

    // Resumes on a later frame once that many seconds of game time have passed.
    private void WaitSeconds(ShopStep next, float seconds)
    {
        _shopStep = next;
        _shopResumeFrame = World.Time.FrameCount + 1;
        _shopResumeTime = World.Time.Time + seconds;
    }

    private static bool IsOpen(UpgradeForm form) => !form.IsDestroyed && form.IsActiveAndEnabled;

    private static Button? NextPurchase(UpgradeForm form)
    {
        if (form.EvoView is { } evo && evo.SceneObject.ActiveInHierarchy && evo.EvoButton is { IsInteractable: true } evoButton)
            return evoButton;
        int gold = GameEntry.User.GetGold();
        UpgradeItemView? best = null;
        if (form.KinfeWindow is { } kinfe && kinfe.SceneObject.ActiveInHierarchy)
        {
            Pick(kinfe.Speed, gold, ref best);
            Pick(kinfe.Num, gold, ref best);
            Pick(kinfe.Size, gold, ref best);
        }
        if (form.BoatWindow is { } boat && boat.SceneObject.ActiveInHierarchy)
        {
            Pick(boat.Speed, gold, ref best);
            Pick(boat.Capacity, gold, ref best);
        }
        return best?.Cost;
    }

    private static void Pick(UpgradeItemView? row, int gold, ref UpgradeItemView? best)
    {
        if (row?.Data is not { Max: false } data || data.CostForUpgrade > gold || row.Cost is not { IsInteractable: true }) return;
        if (best?.Data is null || data.CostForUpgrade < best.Data.CostForUpgrade) best = row;
    }

    private static Button? OtherTab(UpgradeForm form)
    {
        KTRadioButtonGroup? tabs = form.RadioButtonGroup;
        if (tabs is null) return null;
        for (int i = 0; i < tabs.Items.Count; i++)
        {
            if (i == tabs.SelectedIndex) continue;
            if (tabs.Items[i].transform.SceneObject.GetComponent<Button>() is { IsInteractable: true } b) return b;
        }
        return null;
    }

    /// <summary>A tap of the second finger on a button's centre: down one frame, up two frames later.</summary>
    // A tap holds the finger down over the button for two frames and waits a frame after lifting it.
    private bool PressTap(Button button)
    {
        if (button.GetComponent<RectTransform>() is not { } rect) return false;
        Vector2 at = rect.ScreenRect.Center;
        _tapping = true;
        _tapAt = at;
        World.Input.SetPointer(AutoPilot.TapFingerIndex, at, true);
        return true;
    }

    private void ReleaseTap()
    {
        World.Input.SetPointer(AutoPilot.TapFingerIndex, _tapAt, false);
        _tapping = false;
    }
}
