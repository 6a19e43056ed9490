/*
 * Runs the real game up to the player and checks the ring of blades around the boat, from layout
 * and spin to pooling and contacts. Most tests fetch the player's ring with Ring, set the
 * profile's three blade levels through Rebuild, and compare the ring with the values the profile
 * then gives. Blades are shown over several frames, so Settle has to run after each change before
 * angles or counts are read. Upgrades made through GameEntry.User reach the ring by themselves,
 * while levels written straight to its Data need a call to UpdateKinfeEntity.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The blade ring in the real game, under the tests' own tuning: layout and spin from the profile, upgrades, evolution, shrinking and the full look.</summary>
public class BladeRingTests
{
    /// <summary>
    /// In degrees; the largest gap at which AngleComparer still takes two angles as equal.
    /// </summary>
    private const float AngleTolerance = 0.05f;

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(4, 5, 3)]
    public void RingTakesCountRadiusAndSpinFromTheProfile(int numLevel, int radiusLevel, int speedLevel)
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        KinfeGroupEntity ring = Ring(run);
        // Marks the end of the log so far, so that only errors logged after the setup fail the
        // test.
        int logged = run.Logs.Entries.Count;
        Rebuild(run, ring, numLevel, radiusLevel, speedLevel);

        // The profile holds the count as a float, so it is rounded before it is compared with
        // whole blades.
        int count = (int)MathF.Round(GameEntry.User.GetCurrentKinfeNumData().Value);
        float radius = GameEntry.User.GetCurrentKinfeRadiusData().Value;
        Assert.True(count > 0);
        Assert.Equal(count, ring.kinfeEntities.Count);
        Assert.Equal(count, ring.LogicKinfeCount);
        Assert.Equal(EvenAngles(count), Angles(ring), new AngleComparer());
        foreach (KinfeEntity k in ring.kinfeEntities)
        {
            // Blades hang below the ring and their bodies sit out along local z, so turning the
            // ring carries them round and the radius is a single coordinate.
            Assert.Equal(ring.CachedTransform, k.CachedTransform.Parent);
            Assert.Equal(radius, k.KinfeBody!.LocalPosition.Z, 4);
        }

        float speed = GameEntry.User.GetCurrentKinfeRotateSpeedData().Value;
        // Thirty frames are half a second, and the minus sign means the ring turns from +z towards
        // -x.
        Assert.Equal(-speed * 0.5f, SpinDegrees(run, ring, 30), 1);
        Assert.DoesNotContain(run.Logs.Entries.Skip(logged), e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void UpgradesRespaceTheBladesMoveThemOutAndChangeTheSpin()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        KinfeGroupEntity ring = Ring(run);
        Rebuild(run, ring, LevelForCount(run, 3), 0, 0);
        // Copied to an array, because the ring's own list changes with the upgrade.
        KinfeEntity[] first = ring.kinfeEntities.ToArray();
        Assert.Equal(new[] { 0f, 120f, 240f }, Angles(ring), new AngleComparer());

        GameEntry.User.UpgradeKinfeNum(1);
        run.Host.RunFrame(); // the event reaches the ring at the next update
        Settle(run, ring);
        Assert.Equal(4, ring.kinfeEntities.Count);
        // The three old blades stay the same objects in the same order; they only move to the new
        // spacing, and the fourth joins at the end.
        Assert.Equal(first, ring.kinfeEntities.Take(3));
        Assert.Equal(new[] { 0f, 90f, 180f, 270f }, Angles(ring), new AngleComparer());

        float before = ring.KinfeRadius;
        GameEntry.User.UpgradeKinfeRadius(2);
        run.Host.RunFrames(2);
        float radius = GameEntry.User.GetCurrentKinfeRadiusData().Value;
        Assert.NotEqual(before, radius);
        Assert.All(ring.kinfeEntities, k => Assert.Equal(radius, k.KinfeBody!.LocalPosition.Z, 4));

        GameEntry.User.UpgradeKinfeRotateSpeed(3);
        run.Host.RunFrames(2);
        float speed = GameEntry.User.GetCurrentKinfeRotateSpeedData().Value;
        // Fifteen frames are a quarter of a second, so a quarter of the speed per second is
        // expected.
        Assert.Equal(-speed * 0.25f, SpinDegrees(run, ring, 15), 1);

        // A boat track leaves the ring as it is.
        GameEntry.User.UpgradeBoatCapacity(1);
        run.Host.RunFrames(2);
        Assert.Equal(4, ring.kinfeEntities.Count);
        Assert.Equal(radius, ring.KinfeRadius);
        Assert.Equal(speed, ring.RotateSpeed);
    }

    [Fact]
    public void EvolutionReplacesEveryBladeAndTheRotationEffect()
    {
        using var run = new GameRun(tuning: TestTuning.Make(), prepareAssets: OwnBladeRows);
        KinfeGroupEntity ring = Ring(run);
        int logged = run.Logs.Entries.Count;
        Rebuild(run, ring, LevelForCount(run, 6), 0, 0);
        KinfeEntity[] old = ring.kinfeEntities.ToArray();
        Assert.Equal(6, old.Length);
        Assert.Equal(0, ring.RotationFxId); // the first model of the test's rows has no swirl

        int fx = Evolve(run, ring);
        DRKinfe row = GameEntry.User.GetCurrentKinfeDR()!;
        // Evolution hides the old blades and shows others of the new model, unlike a count
        // upgrade, which keeps them.
        Assert.All(old, k => Assert.False(k.Available));
        Assert.Equal(6, ring.kinfeEntities.Count);
        Assert.Empty(ring.kinfeEntities.Intersect(old));
        Assert.All(ring.kinfeEntities, k => Assert.Equal(row.EntityId, k.Data!.TypeId));
        Assert.Equal(EvenAngles(6), Angles(ring), new AngleComparer());

        Assert.Equal(4100, row.RotationFxId);
        Assert.NotEqual(0, fx);
        run.Host.RunSeconds(2f); // keep time -1: the effect stays
        Effect effect = Assert.IsType<Effect>(GameEntry.Entity.GetGameEntity(fx));
        Assert.Equal(row.RotationFxId, effect.Data!.TypeId);
        Assert.Equal(ring.CachedTransform, effect.CachedTransform.Parent);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), effect.CachedTransform.LocalPosition);

        // The last model's own swirl replaces the one before.
        int next = Evolve(run, ring);
        Assert.NotEqual(fx, next);
        // The previous effect has to be hidden, or both swirls would turn on the ring together.
        Assert.False(GameEntry.Entity.HasEntity(fx));
        Assert.Equal(4101, Assert.IsType<Effect>(GameEntry.Entity.GetGameEntity(next)).Data!.TypeId);
        Assert.DoesNotContain(run.Logs.Entries.Skip(logged), e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void BladeRecordsComeBackForTheNextBladesAndNeverServeTwoAtOnce()
    {
        using var run = new GameRun(tuning: TestTuning.Make(), prepareAssets: OwnBladeRows);
        KinfeGroupEntity ring = Ring(run);
        Rebuild(run, ring, LevelForCount(run, 6), 0, 0);
        // Keeps the data records themselves, not the blades, to see later whether the same ones
        // are used again.
        KinfeEntityData[] before = ring.kinfeEntities.Select(k => k.Data!).ToArray();

        void AssertOwnRecords(int count)
        {
            Assert.Equal(count, ring.kinfeEntities.Count);
            // Fewer distinct records than blades would mean that two blades share one, and a
            // change to either would show in both.
            Assert.Equal(count, ring.kinfeEntities.Select(k => k.Data).Distinct().Count());
            int model = GameEntry.User.GetCurrentKinfeDR()!.EntityId;
            foreach (KinfeEntity k in ring.kinfeEntities)
            {
                // A record that comes back still holds its last blade's values, so id, model,
                // owner and radius must all have been filled in anew.
                Assert.Equal(k.Entity.Id, k.Data!.Id);
                Assert.Equal(model, k.Data.TypeId);
                Assert.Equal(ring.Id, k.Data.OwnerEntityId);
                Assert.Equal(ring.KinfeRadius, k.Data.Raduis);
            }
            Assert.Equal(EvenAngles(count), Angles(ring), new AngleComparer());
        }

        // The evolution's new blades are shown with the records of the blades it hid.
        Evolve(run, ring);
        AssertOwnRecords(6);
        // Compared as sets, since a record may go to a different blade than before.
        Assert.Equal(before.ToHashSet(), ring.kinfeEntities.Select(k => k.Data!).ToHashSet());

        // Shows cancelled while they wait give their records back as well.
        GameEntry.User.Data.KinfeNumLevel = LevelForCount(run, 3);
        ring.UpdateKinfeEntity();
        // Proves that shows are still waiting when the next update comes; without this the
        // cancelling would not be tested.
        Assert.True(ring.PendingKinfeCount > 0);
        GameEntry.User.Data.KinfeNumLevel = LevelForCount(run, 5);
        ring.UpdateKinfeEntity();
        Settle(run, ring);
        AssertOwnRecords(5);

        GameEntry.User.UpgradeKinfeNum(1);
        run.Host.RunFrame();
        Settle(run, ring);
        AssertOwnRecords(6);
    }

    [Fact]
    public void ClosingShrinksTheRingAwayAndOpeningBringsItBack()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        KinfeGroupEntity ring = Ring(run);
        ring.Open(true);
        // Longer than the scaling takes: the closing below is partway at 0.25 s and finished by
        // 0.55 s.
        run.Host.RunSeconds(0.6f);
        Assert.True(ring.IsOpen);
        Assert.Equal(Vector3.One, ring.CachedTransform.LocalScale);

        ring.Open(true); // already open: it stays as it is
        run.Host.RunFrame();
        Assert.Equal(Vector3.One, ring.CachedTransform.LocalScale);

        ring.Open(false);
        // IsOpen changes at once, while the scale follows over the next frames.
        Assert.False(ring.IsOpen);
        run.Host.RunSeconds(0.25f);
        float midway = ring.CachedTransform.LocalScale.X;
        Assert.InRange(midway, 0.01f, 0.99f);
        run.Host.RunSeconds(0.3f);
        // A closed ring ends at a scale of 0.001, not at zero.
        Assert.Equal(0.001f, ring.CachedTransform.LocalScale.X, 5);

        ring.Open(true);
        run.Host.RunSeconds(0.6f);
        Assert.Equal(1f, ring.CachedTransform.LocalScale.X, 5);
    }

    [Fact]
    public void FullLookSpinsSlowlyAndBlinksTowardsTheFullColour()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        KinfeGroupEntity ring = Ring(run);
        // Speed level 3 gives a spin other than 50, so the slow turn seen later can only come from
        // the full look.
        Rebuild(run, ring, 0, 0, 3);
        Assert.NotEqual(50f, ring.RotateSpeed);
        KinfeEntity blade = ring.kinfeEntities[0];
        // Taken before the blink starts, since the blade's visible colour changes from then on.
        Color own = blade.OrignalColor;
        Color full = run.Tuning!.KinfeMatColorFull;
        Assert.NotEqual(own, full);
        Assert.Equal(own, BladeColor(blade));

        DevMode.Enabled = true;
        // With DevMode on, this key toggles the full look; the second press below ends it.
        run.Host.PressKey(Key.H);
        Assert.True(ring.IsFull);
        // The full look turns at 50 degrees per second whatever the profile says, so half a second
        // gives 25 degrees.
        Assert.Equal(-50f * 0.5f, SpinDegrees(run, ring, 30), 1);

        // Over a second the colour follows 2 × pingpong(t, 0.5) of the time since the level loaded.
        float highest = 0f, lowest = 1f;
        // Sixty frames cover one whole blink. The value moves by 1/30 per frame, so some sample
        // comes within 1/60 of each end, which the limits 0.95 and 0.05 allow for.
        for (int i = 0; i < 60; i++)
        {
            run.Host.RunFrame();
            // Read after the frame has run, so that it uses the same time as the colour drawn in
            // that frame.
            float v = 2f * MathEx.PingPong(run.World.Time.TimeSinceLevelLoad, 0.5f);
            Color expected = Color.Lerp(own, full, v);
            Assert.All(ring.kinfeEntities, k => AssertColor(expected, BladeColor(k)));
            highest = MathF.Max(highest, v);
            lowest = MathF.Min(lowest, v);
        }
        Assert.True(highest > 0.95f && lowest < 0.05f, $"blink range {lowest}..{highest}");

        run.Host.PressKey(Key.H);
        Assert.False(ring.IsFull);
        Assert.All(ring.kinfeEntities, k => AssertColor(k.OrignalColor, BladeColor(k)));
        // The material keeps its colour: the blink is set on the renderer alone, so it cannot
        // spread to others that use the material.
        Assert.Equal(own, blade.Renderer!.SharedMaterial!.Color);
    }

    [Fact]
    public void HiddenRingTakesItsBladesAlongAndComesBackFromThePoolAsNew()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        KinfeGroupEntity ring = Ring(run);
        Rebuild(run, ring, LevelForCount(run, 5), 0, 0);
        // The ring goes into the pool while shrunk, so a scale left over from this use would show
        // when it comes back.
        ring.Open(false);
        run.Host.RunSeconds(0.6f);
        KinfeEntity[] blades = ring.kinfeEntities.ToArray();

        GameEntry.Entity.HideEntity(ring);
        Assert.All(blades, k => Assert.False(k.Available));
        Assert.Empty(ring.kinfeEntities);
        // A handler left subscribed would let a hidden ring answer upgrades.
        Assert.False(GameEntry.Event.Check(UpgradeLevelUpEvent.EventId, ring.UpgradeLevelUpEventHandler));

        // A different count from the five blades before, so that blades left over from the first
        // use would be noticed.
        GameEntry.User.Data.KinfeNumLevel = LevelForCount(run, 3);
        KinfeGroupEntity again = ShowRing(run, Game.Instance.PlayerEntity!);
        Assert.Same(ring, again); // the pooled object
        // A fresh ring is at full scale yet not marked open; IsOpen becomes true only through
        // Open(true).
        Assert.False(again.IsOpen);
        Assert.Equal(Vector3.One, again.CachedTransform.LocalScale);
        Assert.Equal(3, again.kinfeEntities.Count);
        Assert.Equal(new[] { 0f, 120f, 240f }, Angles(again), new AngleComparer());
    }

    [Fact]
    public void BladeContactsReachThePlayer()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        KinfeGroupEntity ring = Ring(run);
        PlayerEntity player = Game.Instance.PlayerEntity!;
        // The probe sits on the player's object and not on a blade, so a contact it records has
        // been passed on to the player.
        var probe = player.SceneObject.AddComponent<ContactProbe>();

        // A static box where a blade is now, out of the boat's own reach.
        Transform body = ring.kinfeEntities[0].KinfeBody!;
        var target = new SceneObject(run.World, "blade target");
        target.Transform.Position = body.Position;
        var box = target.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f);
        run.Host.RunFrames(4);

        Assert.Contains(box, probe.Begun);
    }

    [Fact]
    public void ABladeSweepingThroughAFishHitsItThroughThePlayer()
    {
        using var run = new GameRun(tuning: TestTuning.Make());
        KinfeGroupEntity ring = Ring(run);
        Rebuild(run, ring, 0, 10, 0); // blades far out, beyond the hull's own collider
        FishEntity? fish = null;
        // Takes the first loaded fish that has data and is not caught yet; the level must hold at
        // least one.
        foreach (EntityInstance e in GameEntry.Entity.GetAllLoadedEntities())
            if (e.Logic is FishEntity { Catched: false, Data: not null } f) { fish = f; break; }
        Assert.NotNull(fish);
        int hp = fish.Data!.Hp;

        // Keep the fish at its own depth, under the path of one blade.
        Transform body = ring.kinfeEntities[0].KinfeBody!;
        // Stops at the first loss of health, so the check below sees a single hit; ten frames
        // without one make it fail.
        for (int i = 0; i < 10 && fish.Data.Hp == hp; i++)
        {
            Vector3 b = body.Position, f = fish.CachedTransform.Position;
            // The fish is moved under the blade again each frame, because the ring keeps turning
            // and the fish may swim on.
            fish.CachedTransform.Position = new Vector3(b.X, f.Y, b.Z);
            run.Host.RunFrame();
        }

        Assert.Equal(hp - 1, fish.Data.Hp);
        // A fish with one health point is caught by this hit and counts as on board; one with more
        // is only hurt.
        Assert.Equal(hp == 1 ? 1 : 0, Game.Instance.PlayerEntity!.FishCount);
    }

    // ---- fixture ----

    private sealed class ContactProbe : Behaviour
    {
        public readonly List<Collider> Begun = new();

        protected override void OnContactBegin(Collider other) => Begun.Add(other);
    }

    private sealed class AngleComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b)
        {
            // Measures the shorter way round the circle. For 359.98 and 0, Repeat gives 179.98,
            // and taking off 180 leaves a gap of 0.02, so the two count as equal.
            float d = MathF.Abs(MathEx.Repeat(a - b + 180f, 360f) - 180f);
            return d < AngleTolerance;
        }

        /// <summary>
        /// Angles within the tolerance count as equal without being identical, so only a constant
        /// hash keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    /// <summary>The ring the player shows for itself, once its blades have landed.</summary>
    private static KinfeGroupEntity Ring(GameRun run)
    {
        Assert.True(run.RunToPlayer(), "the player never appeared; last log: " + string.Join(" | ", run.Logs.Entries.TakeLast(8)));
        PlayerEntity player = Game.Instance.PlayerEntity!;
        Assert.True(run.Host.RunUntil(() => player.KinfeGroupEntity is not null, 60), "the player never showed its ring");
        KinfeGroupEntity ring = player.KinfeGroupEntity!;
        // The player's own reference and the entity tree must name the same ring, since other
        // helpers look it up through the tree.
        Assert.Same(ring, PlayersRing(player));
        Assert.Same(player.Boat.KnifePoint, ring.CachedTransform.Parent);
        Settle(run, ring);
        return ring;
    }

    /// <summary>Shows a ring for the player the way the player does, and waits for its blades.</summary>
    private static KinfeGroupEntity ShowRing(GameRun run, PlayerEntity player)
    {
        var data = new KinfeGroupEntityData(KinfeGroupEntity.KinfeGroupTypeId)
        {
            PlayerEntity = player,
            KinfeId = GameEntry.User.GetCurrentKinfeDR()!.EntityId,
            Parent = player.CachedTransform.FindDeep("knifePoint"),
        };
        GameEntry.Entity.ShowKinfeGroup(data);
        // The show request does not attach the ring at once, so the test waits until it appears
        // among the player's child entities.
        Assert.True(run.Host.RunUntil(() => PlayersRing(player) is not null, 60), "the ring never attached");
        KinfeGroupEntity ring = PlayersRing(player)!;
        Assert.Equal("knifePoint", ring.CachedTransform.Parent!.SceneObject.Name);
        Settle(run, ring);
        return ring;
    }

    private static KinfeGroupEntity? PlayersRing(PlayerEntity player)
    {
        foreach (EntityInstance child in GameEntry.Entity.GetChildEntities(player.Id))
            if (child.Logic is KinfeGroupEntity ring) return ring;
        // Null means that no ring is attached at the moment, which ShowRing uses to keep waiting.
        return null;
    }

    private static void Settle(GameRun run, KinfeGroupEntity ring)
    {
        // Both conditions are needed: nothing may be waiting, and the blades present must match
        // the wanted count, as neither alone proves that the ring is complete.
        Assert.True(run.Host.RunUntil(() => ring.PendingKinfeCount == 0 && ring.kinfeEntities.Count == ring.LogicKinfeCount, 120),
            $"blades never settled: {ring.kinfeEntities.Count} of {ring.LogicKinfeCount}");
        run.Host.RunFrame();
    }

    /// <summary>Sets the three blade tracks and rebuilds the ring from them, as an evolution would.</summary>
    private static void Rebuild(GameRun run, KinfeGroupEntity ring, int numLevel, int radiusLevel, int speedLevel)
    {
        // Changing Data directly raises no upgrade event, so the ring is rebuilt by hand once all
        // three levels are set.
        UserData d = GameEntry.User.Data;
        d.KinfeNumLevel = numLevel;
        d.KinfeRadiusLevel = radiusLevel;
        d.KinfeRotateSpeedLevel = speedLevel;
        ring.UpdateKinfeEntity();
        Settle(run, ring);
    }

    /// <summary>Evolves the blades as the upgrade form does (the player rebuilds the ring) and returns the new rotation effect id.</summary>
    private static int Evolve(GameRun run, KinfeGroupEntity ring)
    {
        int before = ring.RotationFxId;
        GameEntry.User.AddKinfeEvoCount(1);
        // The ring is not called here: the two frames let the evolution reach the player, which
        // rebuilds it.
        run.Host.RunFrames(2);
        Settle(run, ring);
        // The ring knows the effect's id before the effect exists as an entity, so the wait asks
        // the entity system.
        Assert.True(run.Host.RunUntil(() => GameEntry.Entity.HasEntity(ring.RotationFxId), 60),
            "the rotation effect never showed; last log: " + string.Join(" | ", run.Logs.Entries.TakeLast(4)));
        Assert.NotEqual(before, ring.RotationFxId);
        return ring.RotationFxId;
    }

    /// <summary>Blade rows of the test's own in a copy of the content: no swirl on the first model, one on each later one.</summary>
    private static void OwnBladeRows(string root)
    {
        // Columns are separated by tabs and lines starting with # are headers. A data row starts
        // with an empty column and leaves its comment column empty, so the first one reads id 1,
        // entity 300, icon Kinfe_01 and effect 0.
        File.WriteAllText(Path.Combine(root, "Assets", "GameMain", "DataTables", "Kinfe.txt"),
            "#\tBlade table\n#\tId\tComment\tEntityId\tIcon\tRotationFxId\n#\tint\t\tint\tstring\tint\n" +
            "\t1\t\t300\tKinfe_01\t0\n\t2\t\t301\tKinfe_02\t4100\n\t3\t\t302\tKinfe_03\t4101\n");
        // Comes after the write, so that the rebuilt manifest is taken from the changed table.
        GameRun.RebuildManifest(root);
    }

    /// <summary>The blade count level that gives <paramref name="count"/> blades under the run's own tuning.</summary>
    private static int LevelForCount(GameRun run, int count)
    {
        GameSettingSo s = run.Tuning!;
        // Whole-number division drops a remainder, so the next line checks the result. With a base
        // of 2 and a growth of 3, a count of 6 would give level 1, which means only 5 blades, and
        // the test would stop here.
        int level = (count - s.KinfeNumUpgradeBase) / s.KinfeNumUpgradeGrowth;
        Assert.Equal(count, s.KinfeNumUpgradeBase + s.KinfeNumUpgradeGrowth * level);
        return level;
    }

    /// <summary>
    /// Degrees from the first blade at 0, in the order of the ring's list; a count of zero gives an
    /// empty array.
    /// </summary>
    private static float[] EvenAngles(int count) => Enumerable.Range(0, count).Select(i => 360f * i / count).ToArray();

    /// <summary>Where each blade body sits around the ring's centre, in degrees from the ring's +z towards +x.</summary>
    private static float[] Angles(KinfeGroupEntity ring) =>
        ring.kinfeEntities.Select(k =>
        {
            // Taken into the ring's own space, so neither its spin nor the boat's position changes
            // the angle.
            Vector3 p = ring.CachedTransform.InverseTransformPoint(k.KinfeBody!.Position);
            // Atan2 with x first gives 0 on +z and 90 on +x; Repeat turns a negative angle such as
            // -90 into 270.
            return MathEx.Repeat(MathF.Atan2(p.X, p.Z) * MathEx.Rad2Deg, 360f);
        }).ToArray();

    /// <summary>The ring's turn about its up axis over the given frames, in degrees (positive from +z towards +x).</summary>
    private static float SpinDegrees(GameRun run, KinfeGroupEntity ring, int frames)
    {
        Quaternion q0 = ring.CachedTransform.LocalRotation;
        run.Host.RunFrames(frames);
        // The turn since the start, free of the rotation the ring already had.
        Quaternion turn = Quaternion.Inverse(q0) * ring.CachedTransform.LocalRotation;
        Vector3 f = Vector3.Transform(Vector3.UnitZ, turn);
        // The result lies between -180 and 180, so the measured frames must cover less than half a
        // turn or the angle wraps round.
        return MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
    }

    /// <summary>
    /// Asks the renderer and not the material, because the blink shows only there.
    /// </summary>
    private static Color BladeColor(KinfeEntity blade) => blade.Renderer!.GetColor(KinfeEntity.BaseColorProperty);

    private static void AssertColor(Color expected, Color actual)
    {
        // One distance over all four channels, so small errors in several of them add up against
        // the limit.
        Vector4 e = expected.ToVector4(), a = actual.ToVector4();
        Assert.True(Vector4.Distance(e, a) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
