/*
 * Runs the shipped levels headlessly and measures, frame by frame or vertex by vertex, whether the
 * boat, the scenery, the sea, the camera and the HUD fit together. A test builds a run from a
 * written profile, waits until the player's boat and blade ring exist, and then steers through
 * `player.Boat` or with simulated fingers while the host steps frames. Geometry is judged from
 * drawn meshes, collider bounds and projected points, so moving an asset can fail a test without
 * any code change. Order matters: the singletons and entities the tests read are there only after
 * the run has reached the player, and a placed boat stays stopped until it is released.
 */
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>The shipped levels as places to sail: the play area's edge, solid scenery, the dry deck.</summary>
public class WorldTests
{
    /// <summary>
    /// The height here is used for each placement, so the boat is put back at the same depth
    /// whatever Y a caller passes.
    /// </summary>
    private static readonly Vector3 Start = new(0f, -0.5f, 0f);

    /// <summary>A headless run of the level with the profile's boat model and speed level.</summary>
    private static GameRun Level(int levelId, int boatEvo = 0, int kinfeEvo = 0, int kinfeRadiusLevel = 0) =>
        new(prepareDataDir: dir => File.WriteAllText(Path.Combine(dir, "settings.json"),
            $"{{\"Setting.UserData\": \"{{\\\"LogicLevelId\\\": {levelId}, \\\"UiLevelId\\\": {levelId + 1}, " +
            $"\\\"BoatEvoCount\\\": {boatEvo}, \\\"KinfeEvoCount\\\": {kinfeEvo}, \\\"KinfeRadiusLevel\\\": {kinfeRadiusLevel}}}\"}}"));

    /// <summary>
    /// Steps the run until the player exists, then until both the boat and the blade ring are
    /// attached. These arrive separately from the player, and later code reads them without null
    /// checks, so a test has to go through here before touching them.
    /// </summary>
    private static PlayerEntity Player(GameRun run)
    {
        Assert.True(run.RunToPlayer());
        PlayerEntity player = Game.Instance.PlayerEntity!;
        Assert.True(run.Host.RunUntil(() => player.BoatEntity is not null && player.KinfeGroupEntity is not null, 60));
        return player;
    }

    /// <summary>
    /// Stops the boat, lets two frames pass, then writes the position and clears the velocity so
    /// that no motion carries over from the previous case. Only X and Z of the target count. The
    /// boat is left stopped, so a caller that wants it to sail must set Stop to false afterwards.
    /// </summary>
    private static void Place(GameRun run, PlayerEntity player, Vector3 at)
    {
        player.Boat.Stop = true;
        run.Host.RunFrames(2);
        player.CachedTransform.Position = new Vector3(at.X, Start.Y, at.Z);
        player.CachedTransform.SceneObject.GetComponent<PhysicsBody>()!.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Drops the height, so that bobbing on the waves does not count in distances and speeds
    /// measured on the water plane.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Takes eight headings, 45° apart, through three phases in one run: straight out, slanted
    /// along the edge, and back in. Each phase starts where the last one ended, so their order
    /// cannot be changed; only the next heading resets the boat to the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevelScenesTests.LevelIds), MemberType = typeof(ShippedLevelScenesTests))]
    public void SteeredOutwardInAShippedLevelTheBoatIsTurnedAlongTheEdgeAndSailsBackIn(int levelId)
    {
        using GameRun run = Level(levelId);
        PlayerEntity player = Player(run);
        ScenePlayArea area = run.World.FindComponent<ScenePlayArea>()!;
        Assert.NotNull(area);
        // The boat must hold the very area object found in the world, or the radius checked below
        // would not be the one that limits it.
        Assert.Same(area, player.Boat.PlayArea);
        PhysicsBody body = player.CachedTransform.SceneObject.GetComponent<PhysicsBody>()!;
        float speed = player.Boat.MoveSpeed;
        float dt = run.World.Time.DeltaTime;

        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Place(run, player, Start);
            player.Boat.MoveDirection = dir;
            player.Boat.Stop = false;

            // 60 s of holding the stick straight out: never past the edge, slowed smoothly, no jolts.
            float farthest = 0f, sharpest = 0f;
            Vector3 last = Vector3.Zero;
            for (int f = 0; f < (int)(60f / dt); f++)
            {
                run.Host.RunFrame();
                Vector3 v = Flat(body.Velocity);
                farthest = MathF.Max(farthest, area.DistanceFromCenter(player.CachedTransform.Position));
                // The first six frames are left out because pulling away from rest is itself a
                // large change of velocity. From frame 6 on, each velocity is compared with that
                // of the frame before.
                if (f > 5) sharpest = MathF.Max(sharpest, (v - last).Length()); // under way
                last = v;
            }
            string where = $"level {levelId}, heading {k * 45}°";
            Assert.True(farthest <= area.Radius + 0.05f, $"{where}: sailed to {farthest:F2} past the edge at {area.Radius}");
            // The biggest change of velocity in a frame is that of a gentle easing, not a stop or a bounce.
            Assert.True(sharpest < speed * 0.1f, $"{where}: the velocity jumped by {sharpest:F2} in a frame");
            Vector3 p = Flat(player.CachedTransform.Position);
            float d = area.DistanceFromCenter(p);
            // The lower bound matters as much as the upper one: a boat held up by scenery halfway
            // would pass the test for the edge but fail here.
            Assert.InRange(d, area.Radius - 1f, area.Radius + 0.05f);
            Vector3 outward = Vector3.Normalize(p - area.Center);
            Assert.True(Vector3.Dot(Flat(body.Velocity), outward) < 0.05f * speed, $"{where}: still sailing out");

            // Held against the edge at a slant, it sails along the edge, at the stick's sideways speed.
            Vector3 along = new(-outward.Z, 0f, outward.X);
            // Outward and sideways in equal parts make a 45° slant, so about 0.71 of the stick
            // points along the edge. With outward (1, 0, 0), the sideways vector is (0, 0, 1).
            player.Boat.MoveDirection = Vector3.Normalize(outward + along);
            run.Host.RunSeconds(2f);
            Vector3 p2 = Flat(player.CachedTransform.Position);
            Vector3 v2 = Flat(body.Velocity);
            Vector3 out2 = Vector3.Normalize(p2 - area.Center);
            Assert.InRange(area.DistanceFromCenter(p2), area.Radius - 1f, area.Radius + 0.05f);
            // The sideways share over 2 s would cover about 1.4 times the speed. The limit is 0.7
            // * 2 * 0.8 = 1.12 times, which leaves room for easing and for the straight line
            // between two points being shorter than the arc sailed.
            Assert.True(Vector3.Distance(p, p2) > speed * 0.7f * 2f * 0.8f, $"{where}: did not slide along the edge");
            Assert.True(MathF.Abs(Vector3.Dot(v2, out2)) < 0.1f * speed && v2.Length() > 0.4f * speed, $"{where}: not moving along the edge ({v2})");

            // Steered back in, it leaves the edge at full speed.
            player.Boat.MoveDirection = -out2;
            run.Host.RunSeconds(0.8f);
            // In 0.8 s at full speed the boat could cover 0.8 times its speed. It must get at
            // least 0.48 times inside the edge, for example 2.4 m at 5 m/s, so a slow release from
            // the edge fails.
            Assert.True(area.DistanceFromCenter(player.CachedTransform.Position) < area.Radius - 0.6f * speed * 0.8f, $"{where}: did not sail back in");
            Assert.True(Vector3.Dot(Flat(body.Velocity), -out2) > 0.95f * speed);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevelScenesTests.LevelIds), MemberType = typeof(ShippedLevelScenesTests))]
    public void AShippedLevelsFishAreasShopsAndInnerIslandsLieInsideThePlayArea(int levelId)
    {
        using GameRun run = Level(levelId);
        // The returned player is not needed, but the wait is: it brings the run to the point where
        // the level's areas and colliders can be searched.
        Player(run);
        ScenePlayArea area = run.World.FindComponent<ScenePlayArea>()!;
        foreach (SceneFishArea fishArea in All<SceneFishArea>(run))
        {
            BoxRange box = fishArea.GetRange();
            // The range's Y values are used as world Z. Testing the four corners is enough for a
            // round area, since a box whose corners lie in a circle lies in it entirely.
            foreach (var (x, z) in new[] { (box.MinX, box.MinY), (box.MinX, box.MaxY), (box.MaxX, box.MinY), (box.MaxX, box.MaxY) })
                Assert.True(area.Contains(new Vector3(x, 0f, z)), $"fish area {fishArea.SceneObject.Name} reaches past the edge");
        }
        foreach (Collider solid in Solids(run))
        {
            // Each solid is treated as a circle around its bounds' centre, with the larger
            // horizontal half-size as radius. A solid centred 20 m out with half-sizes 3 and 2
            // thus spans 17 to 23 m, and that whole span must avoid the lane.
            Bounds b = solid.Bounds;
            // Solids are either well inside (with a lane along the edge) or well outside, beyond the buoys.
            float near = area.DistanceFromCenter(b.Center) - MathF.Max(b.Extents.X, b.Extents.Z);
            float far = area.DistanceFromCenter(b.Center) + MathF.Max(b.Extents.X, b.Extents.Z);
            Assert.True(far < area.Radius - area.EdgeWidth || near > area.Radius + 2f,
                $"{solid.SceneObject.Name} blocks the lane along the edge");
        }
        Assert.True(Solids(run).Count(c => area.Contains(c.Bounds.Center)) >= 4, "a market, a shop and islands inside");
    }

    /// <summary>
    /// Drives the boat head-on at each solid inside the area, once for each top speed, and keeps
    /// the deepest overlap seen. Faster boats move further in a frame, so a collision that holds at
    /// the base speed need not hold at the highest.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevelScenesTests.LevelIds), MemberType = typeof(ShippedLevelScenesTests))]
    public void SteeredStraightAtAShippedLevelsMarketShopAndIslandsTheBoatStaysOutsideThem(int levelId)
    {
        using GameRun run = Level(levelId);
        PlayerEntity player = Player(run);
        ScenePlayArea area = run.World.FindComponent<ScenePlayArea>()!;
        Collider hull = player.CachedTransform.SceneObject.GetComponent<SphereCollider>()!;
        Assert.False(hull.IsTrigger);
        GameSettingSo s = GameSetting.Instance.Setting;
        // The top speed of each boat model: its section of the speed track filled.
        var speeds = new List<float> { s.BoatSpeedUpgradeBase };
        // Each step adds one filled section of upgrades. With a base of 5, a growth of 0.1 and 5
        // upgrades per section, the list would be 5, 5.5, 6 and 6.5.
        for (int e = 1; e <= 3; e++) speeds.Add(s.BoatSpeedUpgradeBase + s.BoatSpeedUpgradeGrowth * s.TimesForBoatEvo * e);

        List<Collider> targets = Solids(run).Where(c => area.Contains(c.Bounds.Center)).ToList();
        // Without these two checks, a level whose shop colliders were missing would pass, as the
        // loop would have nothing to hit there.
        Assert.Contains(targets, c => c.SceneObject.GetComponentInParent<SceneSellStore>() is not null);
        Assert.Contains(targets, c => c.SceneObject.GetComponentInParent<SceneUpgradeShop>() is not null);
        foreach (Collider solid in targets)
        {
            // Box colliders are taken for shops, other shapes for islands. An island at (20, 0, 0)
            // with half-size 4 is approached from x = 20 - (4 + 6) = 10. This relies on no island
            // being centred on the world origin, where there is no direction to normalize.
            Vector3 centre = Flat(solid.Bounds.Center);
            // Shops from their open water in front of the pier (the camera side, -z); islands from the start's side.
            Vector3 from = solid is BoxCollider
                ? centre - new Vector3(0f, 0f, solid.Bounds.Extents.Z + 5f)
                : centre - Vector3.Normalize(centre) * (solid.Bounds.Extents.X + 6f);
            foreach (float speed in speeds)
            {
                Place(run, player, from);
                // Speed is set straight on the boat, so one run covers the whole list without a
                // new profile for each boat model.
                player.Boat.MoveSpeed = speed;
                player.Boat.MoveDirection = Vector3.Normalize(centre - from);
                player.Boat.Stop = false;
                float worst = 0f;
                for (int f = 0; f < 150; f++)
                {
                    run.Host.RunFrame();
                    // Overlap is read after each frame, not just at the end, because a boat pushed
                    // back out would look fine by then. Without an overlap, the worst depth stays
                    // as it was.
                    if (hull.ComputePenetration(solid, out _, out float depth)) worst = MathF.Max(worst, depth);
                }
                Assert.True(worst < 0.05f, $"level {levelId}: {solid.SceneObject.Name} entered by {worst:F2} at {speed} m/s");
                Assert.True(Vector3.Distance(Flat(player.CachedTransform.Position), centre) > 1f, "sailed through");
            }
        }
    }

    /// <summary>
    /// Follows the lowest up-facing points of each boat model for a minute and keeps the smallest
    /// height above the waves. A new run is needed per model because the model comes from the
    /// profile read at the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevelScenesTests.LevelIds), MemberType = typeof(ShippedLevelScenesTests))]
    public void InAShippedLevelTheDeckStaysAboveTheWaterAtRestAndSailingForEveryBoatModel(int levelId)
    {
        for (int evo = 0; evo < 3; evo++)
        {
            using GameRun run = Level(levelId, evo);
            PlayerEntity player = Player(run);
            MeshRenderer model = player.BoatEntity!.CachedTransform.SceneObject.GetComponentInChildren<MeshRenderer>()!;
            Vector3[] deck = UpFacingPoints(model.DrawnMesh!);
            Assert.NotEmpty(deck);
            GetPosOnWater water = player.CachedTransform.SceneObject.GetComponent<GetPosOnWater>()!;
            // Guards against a hollow pass: on a nearly flat sea any deck would stay dry.
            Assert.True(water.ActiveMaterial!.GetFloat(GetPosOnWater.WaveHeightProperty) > 0.3f);

            float wettest = float.MaxValue;
            float dt = run.World.Time.DeltaTime;
            int frames = (int)(60f / dt);
            for (int f = 0; f < frames; f++)
            {
                // The first half at rest, the second sailing round a wide circle.
                if (f == frames / 2) player.Boat.Stop = false;
                // The heading turns by 0.4 rad per second, a full circle in about 15.7 s, so the
                // 30 s under way make nearly two rounds and meet the waves from all sides. The
                // circle's radius is the speed divided by 0.4, or 12.5 m at 5 m/s.
                float a = f * dt * 0.4f;
                player.Boat.MoveDirection = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                if (f < frames / 2) player.Boat.Stop = true;
                run.Host.RunFrame();
                Matrix4x4 toWorld = model.Transform.LocalToWorld;
                for (int i = 0; i < deck.Length; i++)
                {
                    Vector3 p = Vector3.Transform(deck[i], toWorld);
                    // The water height is sampled under each deck point, not under the boat's
                    // centre, so a bow dipping into a crest is caught.
                    float above = p.Y - water.GetPositionOnWater(p).Y;
                    wettest = MathF.Min(wettest, above);
                }
            }
            Assert.True(wettest > 0.05f, $"level {levelId}, boat {evo + 1}: water came within {wettest:F3} of the deck");
        }
    }

    /// <summary>
    /// Tries the nine pairs of blade and hull models, each blade with the lowest radius level at
    /// which its model appears. The nearest blade vertex must stay clear of the farthest hull
    /// vertex, both taken as horizontal distances from the centre.
    /// </summary>
    [Fact]
    public void TheSmallestRingOfEveryBladeModelClearsEveryHull()
    {
        const int section = 5; // the blades' section length in the tuning asset
        for (int kinfe = 0; kinfe < 3; kinfe++)
            for (int boat = 0; boat < 3; boat++)
            {
                // A blade model comes with its evolution, after a full section of every blade track.
                using GameRun run = Level(0, boat, kinfe, kinfe * section);
                PlayerEntity player = Player(run);
                // Ties the constant above to the loaded setting. If the section length is retuned,
                // this fails first, before the profile's radius levels stop matching the blade
                // models.
                Assert.Equal(section, GameSetting.Instance.Setting.TimesForKinfeEvo);
                KinfeGroupEntity ring = player.KinfeGroupEntity!;
                Assert.True(run.Host.RunUntil(() => ring.kinfeEntities.Count > 0, 60));
                run.Host.RunFrames(40); // the ring's opening tween
                Vector3 centre = player.CachedTransform.Position;
                // The hull is measured in its mesh's own space, so this relies on the model being
                // drawn unscaled and turning about the player's position. The blades below are
                // taken to world space instead, since their place in the ring comes from their
                // transforms.
                float hull = 0f;
                foreach (Vector3 v in player.BoatEntity!.CachedTransform.SceneObject.GetComponentInChildren<MeshRenderer>()!.DrawnMesh!.Positions)
                    hull = MathF.Max(hull, MathF.Sqrt(v.X * v.X + v.Z * v.Z)); // however the hull turns
                float blades = float.MaxValue;
                foreach (KinfeEntity blade in ring.kinfeEntities)
                {
                    MeshRenderer r = blade.CachedTransform.SceneObject.GetComponentInChildren<MeshRenderer>()!;
                    Matrix4x4 m = r.Transform.LocalToWorld;
                    foreach (Vector3 v in r.DrawnMesh!.Positions)
                        blades = MathF.Min(blades, Flat(Vector3.Transform(v, m) - centre).Length());
                }
                Assert.True(blades > hull + 0.15f, $"blade {kinfe + 1} reaches {blades:F2} from the centre, boat {boat + 1} {hull:F2}");
            }
    }

    /// <summary>
    /// Puts the boat near the edge at eight bearings, where the most outer sea is in view, and
    /// casts a 9 by 33 grid of screen rays in both camera views. Each ray that meets the water
    /// before the fog closes must land on a sea mesh.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void FromTheEdgeInEveryViewTheSeaReachesTheFogUnderEveryPixelBelowTheHorizon(int levelId)
    {
        using GameRun run = Level(levelId);
        PlayerEntity player = Player(run);
        ScenePlayArea area = run.World.FindComponent<ScenePlayArea>()!;
        Camera cam = CameraFollower.Instance.MainCamera!;
        Assert.True(cam.FogEnd > cam.FogStart && cam.FarClip > cam.FogEnd * 1.5f);
        MeshRenderer near = run.World.FindObject("Water")!.GetComponent<MeshRenderer>()!;
        MeshRenderer far = run.World.FindObject("FarSea")!.GetComponent<MeshRenderer>()!;
        float w = run.World.Screen.Width, h = run.World.Screen.Height;
        for (int k = 0; k < 8; k++)
        {
            // The extra 0.2 rad keeps the bearings off the axes and diagonals of the square-on sea
            // grids.
            float a = k * MathF.PI / 4f + 0.2f;
            Place(run, player, new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (area.Radius - 0.5f));
            foreach (bool upgrade in new[] { false, true })
            {
                if (upgrade) CameraFollower.Instance.ChangeToUpgradeView();
                else CameraFollower.Instance.ChangeToHomeView();
                // The switch of view needs time, so the camera gets 4 s to move before its
                // position is read.
                run.Host.RunSeconds(4f);
                // The far sea reaches the fog's end all round the camera.
                Vector3 eye = cam.Transform.Position;
                for (int d = 0; d < 16; d++)
                {
                    float b = d * MathF.PI / 8f;
                    Vector3 rim = Flat(eye) + new Vector3(MathF.Cos(b), 0f, MathF.Sin(b)) * cam.FogEnd;
                    Assert.True(Covers(far, rim), $"level {levelId}: the far sea ends before the fog, at {rim}");
                }
                for (int i = 0; i <= 8; i++)
                    for (int j = 0; j <= 32; j++)
                    {
                        Ray ray = cam.ScreenPointToRay(new Vector2(w * i / 8f, h * j / 32f));
                        if (ray.Direction.Y >= -1e-4f) continue; // at or above the horizon: the sky
                        // Solves for the water plane at y = 0. An eye 10 up with a ray direction
                        // of y = -0.5 gives t = 20. The horizon test above also keeps this from
                        // dividing by a value near zero.
                        float t = -ray.Origin.Y / ray.Direction.Y;
                        Vector3 hit = ray.GetPoint(t);
                        float distance = Vector3.Distance(hit, ray.Origin);
                        if (distance >= cam.FogEnd) continue; // drawn as the horizon colour, like the sky there
                        string where = $"level {levelId}, at {player.CachedTransform.Position}, {(upgrade ? "upgrade" : "home")} view, pixel {i},{j}";
                        Assert.True(Covers(far, hit), $"{where}: no far sea under {hit}");
                        // Waves are required only up to where the fog starts; from there to its
                        // end the far sea alone is enough.
                        if (distance < cam.FogStart) Assert.True(Covers(near, hit), $"{where}: no waves under the clear near sea at {hit}");
                    }
            }
        }
    }

    /// <summary>
    /// Treats the grid as a rectangle square to the world axes around its position, edges included;
    /// rotation, scale and height play no part. A grid 100 wide centred at x = 10 covers x from -40
    /// to 60.
    /// </summary>
    private static bool Covers(MeshRenderer grid, Vector3 p)
    {
        Vector3 c = grid.Transform.Position;
        return MathF.Abs(p.X - c.X) <= grid.GridSizeX * 0.5f && MathF.Abs(p.Z - c.Z) <= grid.GridSizeZ * 0.5f;
    }

    /// <summary>
    /// Sails to the shop with both evolutions at their last model and radius level 15, three
    /// sections of five. Arriving opens the upgrade form, and the settled picture is then checked
    /// by projecting mesh vertices to the screen.
    /// </summary>
    [Fact]
    public void TheUpgradeViewAfterTheLastEvolutionHoldsTheWidestRingAndShowsTheShopClearOfTheHud()
    {
        using GameRun run = Level(0, boatEvo: 2, kinfeEvo: 2, kinfeRadiusLevel: 15);
        PlayerEntity player = Player(run);
        var shop = run.World.FindComponent<SceneUpgradeShop>()!;
        // The heading is worked out once, so the way from the start to the shop's trigger has to
        // be a clear straight line.
        Vector3 to = Flat(shop.SceneTrigger!.Transform.Position - player.CachedTransform.Position);
        player.Boat.MoveDirection = Vector3.Normalize(to);
        player.Boat.Stop = false;
        Assert.True(run.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is not null, 600), "no upgrade form");
        // Stopping keeps the boat and its ring in place while the camera settles; otherwise it
        // would sail on during the 5 s.
        player.Boat.Stop = true;
        run.Host.RunSeconds(5f); // the camera settles on the upgrade view

        Camera cam = CameraFollower.Instance.MainCamera!;
        float w = run.World.Screen.Width, h = run.World.Screen.Height;
        var hud = new List<UiRect>();
        var home = (HomeForm)GameEntry.UI.GetUIForm(UIFormId.HomeForm)!;
        foreach (string part in new[] { "hud/moneyBoard", "capacityBar", "fullTip" })
            hud.Add(home.Transform.Find(part)!.SceneObject.GetComponent<RectTransform>()!.ScreenRect);

        // The widest ring: every blade and the ring's swirl inside the picture.
        int points = 0;
        foreach (MeshRenderer r in player.KinfeGroupEntity!.CachedTransform.SceneObject.GetComponentsInChildren<MeshRenderer>())
            foreach (Vector3 v in r.DrawnMesh!.Positions)
            {
                Vector3 p = cam.WorldToScreenPoint(Vector3.Transform(v, r.Transform.LocalToWorld));
                // The depth must be positive too, because a point behind the camera can still
                // project to coordinates within the screen.
                Assert.True(p.Z > 0f && p.X >= 0f && p.X <= w && p.Y >= 0f && p.Y <= h, $"the ring leaves the picture at {p}");
                points++;
            }
        // Makes sure real meshes were measured, since a ring without vertices would pass the loop
        // above.
        Assert.True(points > 100);
        // The shop (pier, hut and sign) under none of the HUD's parts, and its sign in the picture.
        foreach (MeshRenderer r in shop.SceneObject.GetComponentsInChildren<MeshRenderer>())
            foreach (Vector3 v in r.DrawnMesh!.Positions)
            {
                Vector3 p = cam.WorldToScreenPoint(Vector3.Transform(v, r.Transform.LocalToWorld));
                foreach (UiRect rect in hud)
                    Assert.False(p.X >= rect.X && p.X <= rect.XMax && p.Y >= rect.Y && p.Y <= rect.YMax, $"the shop is under the HUD at {p}");
                // The height of 3 is in the mesh's own space and picks out the sign. Lower parts,
                // such as the pier, may run off the picture as long as no HUD part covers them.
                if (v.Y > 3f) Assert.True(p.X >= 0f && p.X <= w && p.Y <= h, $"the shop's sign leaves the picture at {p}");
            }
    }

    /// <summary>
    /// Makes the same drag twice from the same kind of spot, first with the guide arrow hidden and
    /// then shown. Steering must agree in both passes; only where the stick is drawn may differ.
    /// </summary>
    [Fact]
    public void WhileTheGuideArrowShowsTheStickIsDrawnClearOfItAndSteersTheSame()
    {
        using GameRun run = Level(0);
        PlayerEntity player = Player(run);
        int downs = 0;
        Joystick.OnJoystick_Down += _ => downs++;
        // Touch until the splash has gone and the touch reaches the stick.
        int frame = 0;
        // Puts the finger down on even frames and lifts it on odd ones, so there is a fresh press
        // to catch as soon as the stick starts listening.
        Assert.True(run.Host.RunUntil(() =>
        {
            if (frame++ % 2 == 0) run.Host.FingerDown(0, new Vector2(270f, 200f));
            else run.Host.FingerUp(0, new Vector2(270f, 200f));
            return downs > 0;
        }, 900));
        // The loop can end with the finger still down, which would spoil the first real press
        // below.
        run.Host.FingerUp(0, new Vector2(270f, 200f));
        run.Host.RunFrames(2);
        Joystick joystick = run.World.FindComponent<Joystick>()!;
        var background = joystick.Transform.Find("background")!.SceneObject.GetComponent<RectTransform>()!;
        var stick = joystick.Transform.Find("stick")!.SceneObject.GetComponent<RectTransform>()!;
        Camera cam = CameraFollower.Instance.MainCamera!;
        MeshRenderer arrow = player.Boat.Transform.Find("Arrow")!.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        Vector2 Screen(Vector3 w) { Vector3 p = cam.WorldToScreenPoint(w); return new Vector2(p.X, p.Y); }
        // Rect units per screen pixel, and a rect point back on the screen.
        Vector2 origin = Screen(player.CachedTransform.Position);
        // Maps two screen points 100 pixels apart into the stick's rect and divides their distance
        // by 100. The local function after it runs this backwards, which holds only while the
        // mapping is an even scale plus an offset. At 2 units per pixel, a point 100 units from
        // the origin's image is 50 pixels away.
        float unit = Vector2.Distance(joystick.S2WPosition(origin + Vector2.UnitX * 100f), joystick.S2WPosition(origin)) / 100f;
        Vector2 OnScreen(Vector2 local) => origin + (local - joystick.S2WPosition(origin)) / unit;

        foreach (bool shown in new[] { false, true })
        {
            // The arrow is switched on in both passes because its drawn place is needed to aim the
            // finger. In the first pass it is switched off again before the press.
            player.Boat.NaviArrowToPoint(LevelReader.Instance.FishStoreNaviPoint);
            run.Host.RunFrame();
            // The finger goes down right on the arrow.
            Vector2 boat = Screen(Vector3.Transform(arrow.DrawnMesh!.Bounds.Center, arrow.Transform.LocalToWorld));
            if (!shown) player.Boat.NaviArrowToPoint(null);
            run.Host.FingerDown(0, boat);
            run.Host.RunFrame();
            run.Host.FingerMove(0, boat + new Vector2(0f, 60f));
            run.Host.RunFrames(3);
            Assert.True(player.Boat.MoveDirection.Z > 0.99f, $"screen up steers toward +z ({shown}: {player.Boat.MoveDirection}, {player.Boat.Stop}, {boat})");
            player.Boat.Stop = true;
            Vector2 baseAt = OnScreen(background.AnchoredPosition), stickAt = OnScreen(stick.AnchoredPosition);
            if (!shown)
            {
                Assert.True(Vector2.Distance(stickAt, boat + new Vector2(0f, 60f)) < 2f, "without the arrow the stick is under the finger");
            }
            else
            {
                Matrix4x4 m = arrow.Transform.LocalToWorld;
                foreach (Vector3 v in arrow.DrawnMesh!.Positions)
                {
                    Vector2 a = Screen(Vector3.Transform(v, m));
                    // The base is taken as a circle of half its width, turned from rect units into
                    // pixels. A base 200 units wide at 2 units per pixel must stay more than 50
                    // pixels from each arrow vertex.
                    Assert.True(Vector2.Distance(a, baseAt) > background.Size.X * 0.5f / unit, "the base covers the arrow");
                    Assert.True(Vector2.Distance(a, stickAt) > stick.Size.X * 0.5f / unit, "the stick covers the arrow");
                }
            }
            // Lifts the finger where the drag ended, so the second pass begins with a new press.
            run.Host.FingerUp(0, boat + new Vector2(0f, 60f));
            run.Host.RunFrames(2);
        }
    }

    /// <summary>Corners of the faces that look up: the deck and everything standing on it.</summary>
    private static Vector3[] UpFacingPoints(Mesh mesh)
    {
        var points = new List<Vector3>();
        int[] idx = mesh.Indices;
        Vector3[] pos = mesh.Positions;
        Vector3[] normals = mesh.Normals;
        // Reads three indices per triangle and ignores an incomplete group at the end. The
        // normal's limit of 0.8 below lets through faces tilted up to about 37° from level.
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // Flat shaded: a triangle's corners carry its face normal.
            if (normals[idx[t]].Y < 0.8f) continue;
            points.Add(pos[idx[t]]);
            points.Add(pos[idx[t + 1]]);
            points.Add(pos[idx[t + 2]]);
        }
        // Keep the lowest band: the deck itself (cabins and masts stand higher).
        float low = points.Min(p => p.Y);
        // With the lowest point at 1.0, points below 1.5 are kept. Triangles share corners, so
        // duplicates are dropped to spare the caller repeated water samples. A mesh with no
        // up-facing triangle does not get this far: Min throws on an empty list.
        return points.Where(p => p.Y < low + 0.5f).Distinct().ToArray();
    }

    /// <summary>
    /// Gathers from the roots of each loaded scene. The constraint is only `class`, so a base type
    /// such as Collider works and brings in its derived kinds.
    /// </summary>
    private static List<T> All<T>(GameRun run) where T : class
    {
        var all = new List<T>();
        foreach (Scene scene in run.World.AllScenes())
            foreach (SceneObject root in scene.RootObjects)
                all.AddRange(root.GetComponentsInChildren<T>());
        return all;
    }

    /// <summary>
    /// Fixed scenery is what has neither a trigger flag nor a physics body. The body test keeps
    /// moving things, such as the boat's own hull, from being counted as obstacles.
    /// </summary>
    private static List<Collider> Solids(GameRun run)
    {
        var solids = new List<Collider>();
        foreach (Collider c in All<Collider>(run))
            if (!c.IsTrigger && c.AttachedBody is null) solids.Add(c);
        return solids;
    }
}
