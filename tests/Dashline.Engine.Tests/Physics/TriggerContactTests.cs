/*
 * Checks when OnTriggerEnter is delivered, to whom and in which order, by placing volumes,
 * stepping the world and reading what ContactRecorder components collected. Runner builds a tagged
 * capsule trigger with a Rigidbody, Obstacle a box without one, and MakeSphere a sphere with
 * either property chosen by the caller. Changes made between steps show up as contacts only once
 * Step has run. Later tests compare the broad phase with an exhaustive overlap check, and measure
 * allocations by calling OnFixedStep directly with counters in place of recorders.
 */
using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Physics;

public sealed class TriggerContactTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each frame advances by exactly one fixed interval, so that a count of frames can stand for a
    /// count of physics steps.
    /// </summary>
    private void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            _world.Frame(_world.Time.FixedDeltaTime);
        }
    }

    private SceneObject Runner(Vector3 position, string name = "Runner")
    {
        return _world.CreateObject(name, o =>
        {
            o.Tag = "Player";
            o.Transform.Position = position;
            o.AddComponent<Rigidbody>();
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.Radius = 0.4f;
            capsule.Height = 2f;
            // Raises the capsule by half its height, so the object's position is at its feet and
            // the volume spans y = 0 to 2.
            capsule.Center = new Vector3(0, 1, 0);
            o.AddComponent<ContactRecorder>();
        });
    }

    /// <summary>
    /// Has no Rigidbody, so it is a static volume and two obstacles never report each other. With
    /// trigger false it depends on the other side being a trigger.
    /// </summary>
    private SceneObject Obstacle(Vector3 position, Vector3 size, bool trigger = true)
    {
        return _world.CreateObject("Obstacle", o =>
        {
            o.Tag = "Obstacle";
            o.Transform.Position = position;
            var box = o.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = trigger;
            o.AddComponent<ContactRecorder>();
        });
    }

    private static ContactRecorder Rec(SceneObject o) => o.GetComponent<ContactRecorder>()!;

    [Fact]
    public void Enter_FiresOncePerContact_AndAgainAfterSeparating()
    {
        var runner = Runner(new Vector3(0, 0, 5));
        var obstacle = Obstacle(Vector3.Zero, new Vector3(4, 1, 1));

        Step();
        Assert.Empty(Rec(runner).Entered);

        runner.Transform.Position = new Vector3(0, 0, 0.5f);
        // The obstacle covers z = -0.5 to 0.5, so the runner now overlaps it. Five steps in
        // contact must still give one entry, because only the beginning of a contact is reported.
        Step(5);
        Assert.Single(Rec(runner).Entered);
        Assert.Same(obstacle.GetComponent<BoxCollider>(), Rec(runner).Entered[0]);
        Assert.Equal("Obstacle", Rec(runner).Entered[0].Tag);
        Assert.Single(Rec(obstacle).Entered);
        Assert.Same(runner.GetComponent<CapsuleCollider>(), Rec(obstacle).Entered[0]);

        // Still inside the obstacle: moving within a contact is not a new one.
        runner.Transform.Position = new Vector3(0, 0, -0.3f);
        Step();
        Assert.Single(Rec(runner).Entered);

        runner.Transform.Position = new Vector3(0, 0, -3f);
        // This step is needed for the contact to end. Without it the physics would only see the
        // runner go from one overlapping place to another, and no second entry would come.
        Step();
        runner.Transform.Position = new Vector3(0, 0, 0f);
        Step();
        Assert.Equal(2, Rec(runner).Entered.Count);
        Assert.Equal(2, Rec(obstacle).Entered.Count);
    }

    /// <summary>
    /// A pair is reported when at least one side is a trigger and at least one has a body; the two
    /// may be on the same side or on opposite ones. Rows with the sides swapped check that the
    /// order of creation does not matter.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool> PairRules => new()
    {
        // trigger A, body A, trigger B, body B, reported
        { true, true, false, false, true },
        { false, true, true, false, true },
        { true, false, true, true, true },
        { true, true, true, true, true },
        { true, false, true, false, false },
        { true, false, false, false, false },
        { false, true, false, true, false },
        { false, true, false, false, false },
    };

    [Theory]
    [MemberData(nameof(PairRules))]
    public void Pairs_NeedATriggerAndABody(bool triggerA, bool bodyA, bool triggerB, bool bodyB, bool reported)
    {
        var a = MakeSphere(Vector3.Zero, triggerA, bodyA);
        var b = MakeSphere(new Vector3(0.5f, 0, 0), triggerB, bodyB);

        Step();

        // Both sides are told or neither is, whichever of them owns the trigger or the body.
        Assert.Equal(reported ? 1 : 0, Rec(a).Entered.Count);
        Assert.Equal(reported ? 1 : 0, Rec(b).Entered.Count);
    }

    /// <summary>
    /// With a parent that carries a Rigidbody, a sphere made with body false still belongs to that
    /// parent's body, which the compound tests below rely on.
    /// </summary>
    private SceneObject MakeSphere(Vector3 position, bool trigger, bool body, Transform? parent = null)
    {
        return _world.CreateObject("Sphere", o =>
        {
            o.Transform.Position = position;
            if (body)
            {
                o.AddComponent<Rigidbody>();
            }

            o.AddComponent<SphereCollider>().IsTrigger = trigger;
            o.AddComponent<ContactRecorder>();
        }, parent);
    }

    [Fact]
    public void ChildCollider_ReportsToItsObjectAndToTheBodyObject()
    {
        // The root has a body and a recorder but no collider, so what it records can only come
        // from the child's collider.
        var root = _world.CreateObject("Runner", o =>
        {
            o.AddComponent<Rigidbody>();
            o.AddComponent<ContactRecorder>();
        });
        var child = MakeSphere(new Vector3(0, 1, 0), trigger: true, body: false, parent: root.Transform);
        var sensor = MakeSphere(new Vector3(0, 1.2f, 0), trigger: false, body: false);

        Step();

        Assert.Single(Rec(root).Entered);
        Assert.Single(Rec(child).Entered);
        Assert.Same(sensor.GetComponent<SphereCollider>(), Rec(root).Entered[0]);
        // The other side is handed the child's collider, not something belonging to the root.
        Assert.Same(child.GetComponent<SphereCollider>(), Rec(sensor).Entered[0]);
    }

    [Fact]
    public void CollidersOfTheSameBody_IgnoreEachOther()
    {
        var root = _world.CreateObject("Runner", o =>
        {
            o.AddComponent<Rigidbody>();
            o.AddComponent<SphereCollider>().IsTrigger = true;
            o.AddComponent<ContactRecorder>();
        });
        // Both spheres are triggers, they overlap and a body is present, so the pair passes the
        // rules above. Only the shared body keeps it from being reported.
        MakeSphere(new Vector3(0, 0.5f, 0), trigger: true, body: false, parent: root.Transform);

        Step();

        Assert.Empty(Rec(root).Entered);
    }

    [Fact]
    public void DisabledComponents_AreNotCalled()
    {
        var runner = Runner(Vector3.Zero);
        Obstacle(Vector3.Zero, Vector3.One);
        // Switches off the listener alone; its collider still takes part in the physics.
        Rec(runner).Enabled = false;

        Step();

        Assert.Empty(Rec(runner).Entered);
    }

    [Fact]
    public void DisabledCollider_DoesNotCollide_AndDisablingEndsTheContact()
    {
        var runner = Runner(Vector3.Zero);
        var obstacle = Obstacle(Vector3.Zero, Vector3.One);
        var box = obstacle.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        Step();
        Assert.Empty(Rec(runner).Entered);

        box.Enabled = true;
        // Two steps, one entry: enabling begins a contact once and does not repeat it.
        Step(2);
        Assert.Single(Rec(runner).Entered);

        // Off and on again between two steps still ends the contact.
        box.Enabled = false;
        box.Enabled = true;
        // No step ran while the box was off, so comparing overlaps before and after would show no
        // change. The second entry proves that disabling itself ends the contact.
        Step();
        Assert.Equal(2, Rec(runner).Entered.Count);
    }

    [Fact]
    public void InactiveObject_DoesNotCollide_UntilActivated()
    {
        var runner = Runner(Vector3.Zero);
        var obstacle = Obstacle(Vector3.Zero, Vector3.One);
        obstacle.SetActive(false);
        Step();
        Assert.Empty(Rec(runner).Entered);

        obstacle.SetActive(true);
        Step();
        Assert.Single(Rec(runner).Entered);
    }

    [Fact]
    public void CallbackThatDisablesTheOtherSide_EndsTheLaterContactsOfThatStep()
    {
        var runner = Runner(Vector3.Zero);
        var first = Obstacle(Vector3.Zero, Vector3.One);
        Obstacle(new Vector3(0.2f, 0, 0), Vector3.One);
        // The runner deactivates itself on its first contact. Both obstacles overlap it, so two
        // contacts begin in this step, and the second must be dropped when its turn comes instead
        // of reaching an inactive object.
        Rec(runner).OnEnter = other => runner.SetActive(false);

        Step();

        Assert.Single(Rec(runner).Entered);
    }

    [Fact]
    public void DestroyedObject_LeavesThePhysics()
    {
        var runner = Runner(Vector3.Zero);
        var obstacle = Obstacle(Vector3.Zero, Vector3.One);
        Step();
        Assert.Equal(2, _world.Physics.ColliderCount);

        _world.Destroy(obstacle);
        Step(2);

        // The destroyed object's collider is gone from the physics, and the runner keeps its
        // single entry, since an ending contact calls nothing here.
        Assert.Equal(1, _world.Physics.ColliderCount);
        Assert.Single(Rec(runner).Entered);
    }

    [Fact]
    public void RotatedBoxes_UseTheirOrientation()
    {
        // Two long thin bars side by side: their world bounds overlap once one is turned 45°, their volumes do not.
        var bar = Obstacle(Vector3.Zero, new Vector3(10f, 0.2f, 0.2f));
        var mover = _world.CreateObject("Mover", o =>
        {
            o.Transform.Position = new Vector3(0, 0, 2f);
            o.Transform.Rotation = MathX.FromEuler(new Vector3(0, 45, 0));
            o.AddComponent<Rigidbody>();
            o.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 0.2f);
            o.AddComponent<ContactRecorder>();
        });

        // At 45° the mover's nearest corner is at z = 2 - 1.1 × 0.707 = 1.22, well clear of the
        // bar's face at z = 0.1.
        Step();
        Assert.Empty(Rec(mover).Entered);

        // Pointing straight at the bar, its half length of 1 reaches only to z = 1.
        mover.Transform.Rotation = MathX.FromEuler(new Vector3(0, 90, 0));
        Step();
        Assert.Empty(Rec(mover).Entered);

        // Scale multiplies the collider's size: the half length becomes 2.2 and the end reaches z
        // = -0.2, through the bar. This also shows that a changed scale is picked up by the next
        // step.
        mover.Transform.LocalScale = new Vector3(2.2f, 1, 1);
        Step();
        Assert.Single(Rec(mover).Entered);
        Assert.Single(Rec(bar).Entered);
    }

    /// <summary>
    /// Contact means that the sphere's centre is less than 0.5 + 0.5 = 1 from the segment. Off the
    /// cap corner the distance to (0, 2.5) is √(0.75² + 0.7²) = 1.03, a miss although the bounding
    /// boxes overlap; at (0.65, 3.1) it is 0.88, a hit.
    /// </summary>
    public static TheoryData<string, Vector3, bool> CapsuleCases => new()
    {
        // A standing capsule of radius 0.5 from y = 0 to y = 3 (segment 0.5 to 2.5), against a sphere of radius 0.5.
        { "sphere beside the shaft", new Vector3(0.95f, 1.5f, 0), true },
        { "sphere just off the shaft", new Vector3(1.05f, 1.5f, 0), false },
        { "sphere over the top cap", new Vector3(0, 3.45f, 0), true },
        { "sphere off the cap corner", new Vector3(0.75f, 3.2f, 0), false },
        { "sphere touching the cap corner", new Vector3(0.65f, 3.1f, 0), true },
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void Capsule_OverlapsSpheresByItsRoundShape(string label, Vector3 spherePosition, bool touching)
    {
        var capsule = _world.CreateObject("Capsule", o =>
        {
            o.AddComponent<Rigidbody>();
            var c = o.AddComponent<CapsuleCollider>();
            c.IsTrigger = true;
            c.Radius = 0.5f;
            c.Height = 3f;
            c.Center = new Vector3(0, 1.5f, 0);
            o.AddComponent<ContactRecorder>();
        });
        MakeSphere(spherePosition, trigger: false, body: false);

        Step();

        // The label goes into the failure message, so that a failing row can be told from the
        // others.
        Assert.True(touching == (Rec(capsule).Entered.Count == 1), label);
    }

    /// <summary>
    /// The turned box has its vertical edge at x = -0.707. The capsule's tip is 1 from its centre:
    /// at -1.65 it reaches -0.65 and touches, at -1.75 only -0.75. Above the top face at 0.5, the
    /// underside is at 0.49 or 0.51. Tilted by 60°, the lower end of the segment drops to y = 1.2 -
    /// 0.7 × 0.866 = 0.59, within the radius of 0.3.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> CapsuleBoxCases => new()
    {
        // A lying capsule along X (radius 0.3, length 2) against a unit box turned 45° about Y at the origin.
        { "end cap into the box corner", new Vector3(-1.65f, 0, 0), Vector3.Zero, true },
        { "end cap short of the corner", new Vector3(-1.75f, 0, 0), Vector3.Zero, false },
        { "side just above the top face", new Vector3(0, 0.79f, 0), Vector3.Zero, true },
        { "side clear of the top face", new Vector3(0, 0.81f, 0), Vector3.Zero, false },
        { "tilted capsule over the edge", new Vector3(0, 1.2f, 0), new Vector3(0, 0, 60), true },
    };

    [Theory]
    [MemberData(nameof(CapsuleBoxCases))]
    public void Capsule_OverlapsRotatedBoxes(string label, Vector3 capsulePosition, Vector3 capsuleEuler, bool touching)
    {
        _world.CreateObject("Box", o =>
        {
            o.Transform.Rotation = MathX.FromEuler(new Vector3(0, 45, 0));
            o.AddComponent<BoxCollider>();
        });
        var capsule = _world.CreateObject("Capsule", o =>
        {
            o.Transform.Position = capsulePosition;
            o.Transform.Rotation = MathX.FromEuler(capsuleEuler);
            o.AddComponent<Rigidbody>();
            var c = o.AddComponent<CapsuleCollider>();
            c.IsTrigger = true;
            c.Radius = 0.3f;
            c.Height = 2f;
            // Lays the capsule along its local X axis; the case's rotation is applied on top of
            // that.
            c.Direction = 0;
            o.AddComponent<ContactRecorder>();
        });

        Step();

        Assert.True(touching == (Rec(capsule).Entered.Count == 1), label);
    }

    [Fact]
    public void Capsules_OverlapBySegmentDistance()
    {
        var a = Runner(Vector3.Zero, "A");
        // Two radii of 0.4 add up to 0.8, so 0.79 apart touches and 0.81 does not. B and C are 1.6
        // apart and cannot meet.
        var b = Runner(new Vector3(0.79f, 0, 0), "B");
        var c = Runner(new Vector3(-0.81f, 0, 0), "C");

        Step();

        Assert.Single(Rec(a).Entered);
        Assert.Single(Rec(b).Entered);
        Assert.Empty(Rec(c).Entered);
    }

    [Fact]
    public void IgnoredLayers_DoNotCollide()
    {
        var runner = Runner(Vector3.Zero);
        runner.Layer = 3;
        var obstacle = Obstacle(Vector3.Zero, Vector3.One);
        obstacle.Layer = 5;
        _world.Physics.IgnoreLayerCollision(3, 5);

        Step();
        Assert.Empty(Rec(runner).Entered);

        // The layers are given in the opposite order to show that the rule is symmetric. Nothing
        // has moved, so lifting it must be enough for the contact to begin in the next step.
        _world.Physics.IgnoreLayerCollision(5, 3, false);
        Step();
        Assert.Single(Rec(runner).Entered);
    }

    [Fact]
    public void MoveRotation_IsAppliedAtTheNextPhysicsStep()
    {
        var runner = Runner(Vector3.Zero);
        var body = runner.GetComponent<Rigidbody>()!;
        var turned = MathX.FromEuler(new Vector3(0, 90, 0));

        // Both calls only queue a target: the transform must still read its old pose until a step
        // applies them.
        body.MoveRotation(turned);
        body.MovePosition(new Vector3(3, 0, 0));

        Assert.Equal(Quaternion.Identity, runner.Transform.Rotation);
        Assert.Equal(Vector3.Zero, runner.Transform.Position);
        Step();
        Assert.True(MathX.Angle(turned, runner.Transform.Rotation) < 0.01f);
        Assert.Equal(new Vector3(3, 0, 0), runner.Transform.Position);
    }

    [Fact]
    public void MovePosition_IntoAVolume_ReportsInTheSameStep()
    {
        var runner = Runner(new Vector3(0, 0, 10));
        Obstacle(Vector3.Zero, Vector3.One);
        // Settles the runner away from the obstacle, so the entry below can only come from the
        // move. The queued move has to be applied before overlaps are looked for, or the contact
        // would come one step late.
        Step();

        runner.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        Step();

        Assert.Single(Rec(runner).Entered);
    }

    [Fact]
    public void RigidbodyRotation_SetsTheTransformAtOnce()
    {
        var runner = Runner(Vector3.Zero);
        var body = runner.GetComponent<Rigidbody>()!;
        var turned = MathX.FromEuler(new Vector3(0, 30, 0));

        // Queues a 90° turn that the direct assignment to Rotation must cancel. If it survived,
        // the step would turn the runner to 90° instead of leaving it at 30°.
        body.MoveRotation(MathX.FromEuler(new Vector3(0, 90, 0)));
        body.Rotation = turned;
        Step();

        Assert.True(MathX.Angle(turned, runner.Transform.Rotation) < 0.01f);
        Assert.True(MathX.Angle(turned, body.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(2.5f)]
    [InlineData(1000f)]
    public void BroadPhase_FindsExactlyTheOverlappingPairs(float cellSize)
    {
        // Seeded mixed crowd: every reported pair must overlap, every overlapping candidate pair must be reported once.
        var rng = new Random(1234);
        var recorders = new List<(Collider Collider, ContactRecorder Recorder)>();
        // The cell size may change the cost but not the result. At 0.3 a volume covers many cells,
        // so a pair can meet in several and must still be reported once; at 1000 the crowd shares
        // very few cells and nearly everything is a neighbour.
        _world.Physics.CellSize = cellSize;
        for (int i = 0; i < 150; i++)
        {
            var o = _world.CreateObject("V" + i, obj =>
            {
                obj.Transform.Position = new Vector3((float)rng.NextDouble() * 20f, (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 20f);
                obj.Transform.Rotation = MathX.FromEuler(new Vector3(rng.Next(360), rng.Next(360), rng.Next(360)));
                if (rng.Next(2) == 0)
                {
                    obj.AddComponent<Rigidbody>();
                }

                Collider c = rng.Next(3) switch
                {
                    0 => obj.AddComponent<SphereCollider>(),
                    1 => obj.AddComponent<CapsuleCollider>(),
                    _ => obj.AddComponent<BoxCollider>(),
                };
                if (c is BoxCollider box)
                {
                    // One index in ten may be up to 12.5 long, which spreads some boxes over many
                    // cells.
                    box.Size = new Vector3(0.5f + ((float)rng.NextDouble() * (i % 10 == 0 ? 12f : 2f)), 0.5f, 1f);
                }

                c.IsTrigger = rng.Next(2) == 0;
                obj.AddComponent<ContactRecorder>();
            });
            recorders.Add((o.GetComponent<Collider>()!, o.GetComponent<ContactRecorder>()!));
        }

        Step();

        int reported = 0;
        for (int i = 0; i < recorders.Count; i++)
        {
            // Runs over ordered pairs, so that each side's recorder is checked by itself.
            for (int j = 0; j < recorders.Count; j++)
            {
                if (i == j)
                {
                    continue;
                }

                var (a, ra) = recorders[i];
                var (b, _) = recorders[j];
                int times = ra.Entered.Count(x => x == b);
                // The same rule as in PairRules, worked out here from the colliders so that the
                // expected result does not come from the broad phase.
                bool candidate = (a.IsTrigger || b.IsTrigger) && (a.AttachedRigidbody is not null || b.AttachedRigidbody is not null);
                bool expected = candidate && ShapeTests.Overlap(Shape(a), Shape(b));
                Assert.True(times == (expected ? 1 : 0), $"{a.Name}/{b.Name}: reported {times}, expected {expected}");
                reported += times;
            }
        }

        // Guards against passing on an empty result. Each contact is counted from both sides, so
        // more than 20 means at least 11 touching pairs.
        Assert.True(reported > 20, $"the crowd should touch somewhere ({reported})");
    }

    private static ShapeData Shape(Collider c) => BruteForce.ShapeOf(c);

    [Fact]
    public void ContactsBeginningInOneStep_AreReportedInTheOrderTheVolumesWereEnabled()
    {
        // Enabled in the order B, C, A (by name), all overlapping the spot the runner jumps to.
        var b = Obstacle(new Vector3(0, 0, 0.2f), new Vector3(2, 2, 1));
        var c = Obstacle(new Vector3(0, 0, -0.2f), new Vector3(2, 2, 1));
        var a = Obstacle(Vector3.Zero, new Vector3(2, 2, 1));
        b.Name = "B";
        c.Name = "C";
        a.Name = "A";
        var runner = Runner(new Vector3(0, 0, 20));
        // Starts the runner clear of the three boxes, so their contacts all begin together in the
        // step after the jump.
        Step();

        runner.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        Step();
        Assert.Equal(new[] { "B", "C", "A" }, Rec(runner).Entered.Select(x => x.Name));

        // Enabled again, B now comes last.
        Rec(runner).Entered.Clear();
        runner.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0, 0, 20));
        // The contacts have to end here; otherwise C and A would still be touching after the jump
        // back and would not be reported again.
        Step();
        // Position and name stay as they were. Only the enabling is renewed, which moves B behind
        // C and A.
        b.GetComponent<Collider>()!.Enabled = false;
        b.GetComponent<Collider>()!.Enabled = true;
        runner.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        Step();
        Assert.Equal(new[] { "C", "A", "B" }, Rec(runner).Entered.Select(x => x.Name));
    }

    [Theory]
    [InlineData("its parent moves")]
    [InlineData("it moves while switched off")]
    [InlineData("its size changes")]
    [InlineData("it hangs under a body")]
    public void StaticVolume_IsFoundWhereItNowIs_When(string change)
    {
        // A runner stands where the volume will be; the volume starts 10 m away and has settled in the static grid.
        var runner = Runner(new Vector3(0, 0, 0));
        var parent = _world.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var volume = Obstacle(new Vector3(10, 0, 0), new Vector3(1, 1, 1));
        // Parent and volume share the position x = 10, so bringing the parent to the origin
        // carries the volume onto the runner.
        volume.Transform.SetParent(parent.Transform);
        var box = volume.GetComponent<BoxCollider>()!;
        Step(40);
        Assert.Empty(Rec(runner).Entered);

        switch (change)
        {
            case "its parent moves":
                parent.Transform.Position = Vector3.Zero;
                break;
            case "it moves while switched off":
                box.Enabled = false;
                // The steps on both sides of the move let the physics run without the collider, so
                // the new position must be read when it is enabled again.
                Step();
                volume.Transform.Position = Vector3.Zero;
                Step();
                box.Enabled = true;
                break;
            case "its size changes":
                // The centre stays at x = 10, but a half width of 10.5 now reaches x = -0.5, over
                // the runner.
                box.Size = new Vector3(21, 1, 1);
                break;
            default:
                var carrier = _world.CreateObject("Carrier", o => o.AddComponent<Rigidbody>());
                volume.Transform.SetParent(carrier.Transform);
                // The volume was settled as a static one and now hangs under a body. Moving the
                // carrier by -10 must take it from x = 10 to the runner.
                carrier.GetComponent<Rigidbody>()!.MovePosition(new Vector3(-10, 0, 0));
                break;
        }

        Step();
        Assert.Equal(new[] { "Obstacle" }, Rec(runner).Entered.Select(x => x.Name));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(200)]
    public void SteadyStep_AllocatesNothing(int count)
    {
        // A small crowd stands in the rows that reach the obstacles.
        int row = count < 70 ? 70 : 0;
        var runners = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var r = Runner(new Vector3(i % 10, 0, (i + row) / 10 * 0.7f));
            // A recorder's list allocates as it grows, which would spoil the measurement. The
            // counter listens in its place.
            Rec(r).Enabled = false;
            r.AddComponent<ContactCounter>();
            runners.Add(r);
        }

        for (int i = 0; i < 10; i++)
        {
            Rec(Obstacle(new Vector3(i * 3f, 0, 5f), new Vector3(2, 1, 0.5f))).Enabled = false;
        }

        var physics = _world.Physics;
        // Lets internal buffers grow to their working size first. The measured loop then replays
        // steps 0 to 99 of this one, so it asks for no positions that were not met here.
        for (int s = 0; s < 200; s++)
        {
            MoveAll(runners, s, row);
            physics.OnFixedStep(0.02f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 100; s++)
        {
            MoveAll(runners, s, row);
            physics.OnFixedStep(0.02f);
            physics.Raycast(new Vector3(-5, 1, s * 0.1f), Vector3.UnitX, 50f, PhysicsWorld.AllLayers, out _);
            physics.Raycast(new Vector3(s * 0.1f, 1, 3), Vector3.UnitZ, 2.5f, PhysicsWorld.AllLayers, out _);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"steps allocated {allocated} bytes");
        // Shows that contacts did begin; otherwise zero allocation could merely mean that nothing
        // happened.
        Assert.True(runners.Sum(r => r.GetComponent<ContactCounter>()!.Count) > 0);
    }

    private static void MoveAll(List<SceneObject> runners, int step, int row)
    {
        // Back and forth across the obstacle row so contacts begin and end.
        for (int i = 0; i < runners.Count; i++)
        {
            var p = runners[i].Transform.Position;
            // Integer division gives the row, and the sine swings up to 4 m around it, shifted by
            // i so the runners do not move in unison. For i = 1, row = 70 and step 0 that is 4.9 +
            // 4 × sin 1 = 8.27. Since z depends only on the index and the step, repeating a step
            // number repeats the position.
            float z = ((i + row) / 10 * 0.7f) + (MathF.Sin((step * 0.05f) + i) * 4f);
            runners[i].GetComponent<Rigidbody>()!.MovePosition(new Vector3(p.X, 0, z));
        }
    }
}
