using System.Runtime.CompilerServices;

namespace SpiralSquad.Platform;

/// <summary>
/// The scene's physics: live colliders and bodies in a uniform spatial hash, one step per frame that moves
/// bodies and finds new contacts, and the ray and sphere queries.
/// </summary>
/// <remarks>
/// A contact needs a body on at least one side (kinematic counts): a trigger on either side makes it a
/// trigger contact, otherwise it is a solid one. Only new contacts are told, once, to the behaviours of
/// both colliders' objects and of their bodies' objects; the pairs touching at the last step are kept to
/// know what is new, so leaving and coming back tells again. As in the engine the game was tuned in,
/// disabled behaviours hear contacts too. Queries see the poses of the last step, or of the first query
/// of a frame without a step; a collider switched on is seen at once.
/// Layers the <see cref="layerCollisions"/> table sets apart are never gathered as candidates of each other.
/// Colliders without a body are filed once in the spatial hash and again only when their pose, shape, layer
/// or trigger flag changes; colliders with a body are sorted into the moving grid at every step.
/// </remarks>
public sealed class PhysicsWorld
{
    const int MaxSweepSamples = 64;
    const int BisectionSteps = 8;
    const int PushOutPasses = 4;
    const long MaxQueryCells = 4096;

    readonly Scene scene;
    readonly List<Collider> colliders = new(1024);
    readonly List<Rigidbody> bodies = new(256);
    readonly SpatialHash hash;
    readonly MovingGrid moving;
    readonly HashSet<long> ignoredPairs = new();
    readonly Stack<List<Collider>> ignoreListPool = new();
    readonly List<PendingContact> pending = new(64);
    readonly List<Collider> stepCandidates = new(64);
    readonly List<Collider> queryCandidates = new(64);
    readonly List<Collider> hierarchyScratch = new(16);
    readonly Collision message = new();
    // Per layer, what a step gathers for it: the solids that can stop a dynamic body, and what it can touch.
    readonly ColliderGroups[] solidGroups = new ColliderGroups[LayerMask.LayerCount];
    readonly ColliderGroups[] contactGroups = new ColliderGroups[LayerMask.LayerCount];
    // Per layer, the hash's cells that may hold those groups, worked out once the step has filed its static colliders.
    readonly CellBox[] solidCells = new CellBox[LayerMask.LayerCount];
    readonly CellBox[] contactCells = new CellBox[LayerMask.LayerCount];
    PairSet contacts = new();
    PairSet previousContacts = new();
    int stamp;
    int lastSerial;
    int syncedFrame = -1;
    Vector3 worldMin, worldMax;
    bool hasBounds;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        hash = new SpatialHash(4f);
        moving = new MovingGrid(hash);
    }

    internal Scene Scene => scene;

    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Which layers make contacts with which; the game's content sets it when the scene is made.</summary>
    public LayerCollisionTable layerCollisions { get; } = new();

    /// <summary>Solid contacts of dynamic bodies hold while the surfaces are closer than this, so a resting body does not flicker.</summary>
    public float contactOffset { get; set; } = 0.01f;

    /// <summary>A kinematic body put farther than this in one step was placed, not moved, and is not swept.</summary>
    public float teleportDistance { get; set; } = 20f;

    /// <summary>Edge of the spatial hash's cells, in world units.</summary>
    public float cellSize
    {
        get => hash.CellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size is a positive number of world units.");
            hash.Resize(value);
            moving.Begin();
            foreach (var c in colliders)
            {
                c.filed = false;
                File(c);
            }
            moving.Sort();
        }
    }

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    /// <summary>Pairs of colliders set to ignore each other that are in force.</summary>
    public int IgnoredPairCount => ignoredPairs.Count;

    // ---- registration ----

    internal void Add(Collider c)
    {
        c.world = this;
        c.worldIndex = colliders.Count;
        c.serial = ++lastSerial;
        colliders.Add(c);
        ResolveBody(c);
        FileAtPose(c);
        Grow(c);
    }

    /// <summary>Computes the shape at the object's current pose, without a sweep, and files it.</summary>
    void FileAtPose(Collider c)
    {
        c.shape = c.ComputeShape();
        c.sweep = Vector3.Zero;
        c.group = c.CurrentGroup;
        c.RecordPose();
        SetBounds(c, c.shape.min, c.shape.max);
        File(c);
    }

    /// <summary>Files the collider under its bounds: in the hash without a body, in the moving grid with one.</summary>
    void File(Collider c)
    {
        if (c.body is null)
        {
            moving.Remove(c);
            hash.Update(c);
            return;
        }
        // A collider that just gained a body leaves the hash's static runs.
        if (c.filed) hash.Remove(c);
        moving.Place(c);
    }

    internal void Remove(Collider c)
    {
        hash.Remove(c);
        moving.Remove(c);
        var last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.worldIndex] = moved;
        moved.worldIndex = c.worldIndex;
        colliders.RemoveAt(last);
        c.body?.RemoveCollider(c);
        c.body = null;
        c.world = null;
        c.worldIndex = -1;
    }

    internal void AddBody(Rigidbody b)
    {
        b.world = this;
        b.worldIndex = bodies.Count;
        bodies.Add(b);
        b.previousPosition = b.transform.position;
        b.stepped = false;
        b.hasMoveTarget = false;
        hierarchyScratch.Clear();
        b.gameObject.GetComponentsInChildren(hierarchyScratch);
        foreach (var c in hierarchyScratch)
            if (c.world == this) ResolveBody(c);
        hierarchyScratch.Clear();
    }

    internal void RemoveBody(Rigidbody b)
    {
        var last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.worldIndex] = moved;
        moved.worldIndex = b.worldIndex;
        bodies.RemoveAt(last);
        b.world = null;
        b.worldIndex = -1;
        hierarchyScratch.Clear();
        foreach (var c in b.Colliders) hierarchyScratch.Add(c);
        b.ClearColliders();
        foreach (var c in hierarchyScratch)
        {
            c.body = null;
            ResolveBody(c);
        }
        hierarchyScratch.Clear();
    }

    /// <summary>An object changed parent: the colliders under it may now move with another body.</summary>
    internal void OnHierarchyChanged(GameObject go)
    {
        if (colliders.Count == 0) return;
        hierarchyScratch.Clear();
        go.GetComponentsInChildren(hierarchyScratch);
        foreach (var c in hierarchyScratch)
            if (c.world == this) ResolveBody(c);
        hierarchyScratch.Clear();
    }

    /// <summary>The nearest registered body on the collider's object or above it.</summary>
    void ResolveBody(Collider c)
    {
        Rigidbody? found = null;
        for (var t = c.transform; t is not null && found is null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody rb && rb.world == this)
                {
                    found = rb;
                    break;
                }
            }
        }
        if (found == c.body) return;
        c.body?.RemoveCollider(c);
        c.body = found;
        found?.AddCollider(c);
    }

    // ---- ignored pairs ----

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        var key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            if (!ignoredPairs.Add(key)) return;
            AddPartner(a, b);
            AddPartner(b, a);
        }
        else if (ignoredPairs.Remove(key))
        {
            // The partners stay listed; lists drop lifted pairs as they grow.
            a.ignoreCount--;
            b.ignoreCount--;
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => PairIgnored(a, b);

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> make contacts at all; the same as setting <see cref="layerCollisions"/>.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore) => layerCollisions.Ignore(a, b, ignore);

    public bool GetIgnoreLayerCollision(int a, int b) =>
        a is >= 0 and < LayerMask.LayerCount && b is >= 0 and < LayerMask.LayerCount && !layerCollisions.Meets(a, b);

    void AddPartner(Collider c, Collider partner)
    {
        var list = c.ignoring ??= ignoreListPool.Count > 0 ? ignoreListPool.Pop() : new List<Collider>(8);
        if (list.Count >= 2 * c.ignoreCount + 8) DropLiftedPartners(c, list);
        list.Add(partner);
        c.ignoreCount++;
    }

    /// <summary>Keeps each partner still ignored once, so a list stays within twice its pairs in force.</summary>
    void DropLiftedPartners(Collider c, List<Collider> list)
    {
        var s = ++stamp;
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (other.stamp == s || !ignoredPairs.Contains(PairKey(c.Id, other.Id))) continue;
            other.stamp = s;
            list[kept++] = other;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>A collider left the scene for good: its pairs go, each in constant time.</summary>
    internal void ForgetIgnores(Collider c)
    {
        if (c.ignoring is not { } list) return;
        foreach (var other in list)
            if (ignoredPairs.Remove(PairKey(c.Id, other.Id))) other.ignoreCount--;
        list.Clear();
        ignoreListPool.Push(list);
        c.ignoring = null;
        c.ignoreCount = 0;
    }

    /// <summary>Whether the pair makes no contacts: its layers are set apart, or the pair is ignored.</summary>
    bool Ignored(Collider a, Collider b) =>
        (layerCollisions.MaskOf(ColliderGroups.LayerOf(a.group)) & (1 << ColliderGroups.LayerOf(b.group))) == 0 || PairIgnored(a, b);

    bool PairIgnored(Collider a, Collider b) =>
        a.ignoreCount > 0 && b.ignoreCount > 0 && ignoredPairs.Contains(PairKey(a.Id, b.Id));

    static long PairKey(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    // ---- step ----
    // The step's long loops are compiled optimised from the start (AggressiveOptimization): left to tiering, each
    // would be recompiled in the middle of a loop on the game thread, a 15-30 ms hitch apiece in the first fight.

    /// <summary>Moves bodies by the scaled step and tells new contacts to both sides.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        PlanMotion(dt);
        GroupsPerLayer();
        PlaceShapes();
        StaticCellsPerLayer();
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].IsDynamic) MoveDynamic(bodies[i]);
        FindContacts();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].previousPosition = bodies[i].stepEnd;
            bodies[i].stepped = true;
        }
        syncedFrame = scene.Clock.frameCount;
        Dispatch();
    }

    /// <summary>Works out, from the layer table as it stands, the groups each layer gathers in this step.</summary>
    void GroupsPerLayer()
    {
        for (var layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            var meets = layerCollisions.MaskOf(layer);
            ref var solids = ref solidGroups[layer];
            solids = new ColliderGroups();
            solids[0] = meets;
            solids[ColliderGroups.MovingKind] = meets;
            // Bodies on lower layers find this one themselves, so each pair of bodies is gathered from one side.
            var movingMeets = meets & (-1 << layer);
            ref var touching = ref contactGroups[layer];
            touching = ColliderGroups.AllKinds(meets);
            touching[ColliderGroups.MovingKind] = movingMeets;
            touching[ColliderGroups.MovingKind | ColliderGroups.TriggerKind] = movingMeets;
        }
    }

    /// <summary>The hash's cells each layer's gathers may find something in; nothing is filed in the hash again until the step's searches end.</summary>
    void StaticCellsPerLayer()
    {
        for (var layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            solidCells[layer] = hash.CellsOf(solidGroups[layer]);
            contactCells[layer] = hash.CellsOf(contactGroups[layer]);
        }
    }

    /// <summary>Where every body starts and means to end this step.</summary>
    void PlanMotion(float dt)
    {
        var g = gravity;
        foreach (var b in bodies)
        {
            if (b.hasMoveTarget)
            {
                b.transform.position = b.moveTarget;
                b.hasMoveTarget = false;
            }
            var now = b.transform.position;
            if (b.IsDynamic)
            {
                var v = b.velocity;
                if (b.useGravity) v += g * dt;
                if (b.drag > 0f) v /= 1f + b.drag * dt;
                b.velocity = v;
                b.stepStart = now;
                b.stepEnd = now + b.velocity * dt;
            }
            else
            {
                // A body set up and moved into place before its first step, or put far away, is placed, not swept.
                var placed = !b.stepped || (now - b.previousPosition).Length() > teleportDistance;
                b.stepStart = placed ? now : b.previousPosition;
                b.stepEnd = now;
            }
        }
    }

    /// <summary>Every moving collider's shape at the end of the step, with the way it came, sorted into the moving grid; static ones filed again only if they changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PlaceShapes()
    {
        hasBounds = false;
        moving.Begin();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            CollidersAhead(i);
            var b = c.body;
            if (b is null)
            {
                if (c.ChangedSinceRecorded()) FileAtPose(c);
                Grow(c);
                continue;
            }
            // A dynamic body's transform still stands at its start, a kinematic one's at its end; a kinematic
            // collider that did not move keeps the shape it has.
            if (b.IsDynamic)
            {
                c.shape = c.ComputeShape();
                c.shape.Translate(b.stepEnd - b.stepStart);
                c.ForgetPose();
            }
            else if (c.ShapeChangedSinceRecorded())
            {
                c.shape = c.ComputeShape();
                c.RecordPose();
            }
            c.sweep = b.stepStart - b.stepEnd;
            c.group = c.CurrentGroup;
            FileSwept(c);
        }
        moving.Sort();
    }

    // Placing reaches every collider, scattered over the heap, with its object, transform and body: each a cache miss or
    // more. A collider is loaded a few places ahead; nearer, once it has come, its object and body and, nearer still,
    // its transform: reading a field of an object still on its way would wait for it.
    const int AheadFar = 8, AheadNear = 4, AheadNext = 2;
    const int ColliderLines = 5, BodyLines = 2, ObjectLines = 2, TransformLines = 4;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void CollidersAhead(int i)
    {
        var n = colliders.Count;
        if (i + AheadFar < n) CacheHint.Prefetch(colliders[i + AheadFar], ColliderLines);
        if (i + AheadNear < n)
        {
            var c = colliders[i + AheadNear];
            CacheHint.Prefetch(c.gameObject, ObjectLines);
            CacheHint.Prefetch(c.body, BodyLines);
        }
        if (i + AheadNext < n) CacheHint.Prefetch(colliders[i + AheadNext].gameObject.transform, TransformLines);
    }

    void FileSwept(Collider c)
    {
        var from = c.shape.min + c.sweep;
        var to = c.shape.max + c.sweep;
        SetBounds(c, Vector3.Min(c.shape.min, from), Vector3.Max(c.shape.max, to));
        File(c);
        Grow(c);
    }

    /// <summary>Moves a dynamic body: stops a fast one at its first solid hit, pushes it out of solids and drops the velocity into them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void MoveDynamic(Rigidbody b)
    {
        var start = b.stepStart;
        var end = b.stepEnd;
        var motion = end - start;
        BeginGather(stepCandidates);
        var inner = float.PositiveInfinity;
        foreach (var c in b.Colliders)
        {
            if (c.isTrigger) continue;
            // Only solids on the layers it meets can stop it.
            var layer = ColliderGroups.LayerOf(c.group);
            GatherInto(c.boundsMin, c.boundsMax, solidGroups[layer], solidCells[layer], stepCandidates);
            inner = MathF.Min(inner, c.shape.InnerRadius);
        }
        var kept = 0;
        for (var i = 0; i < stepCandidates.Count; i++)
        {
            var o = stepCandidates[i];
            if (o.body != b) stepCandidates[kept++] = o;
        }
        stepCandidates.RemoveRange(kept, stepCandidates.Count - kept);

        var position = end;
        var velocity = b.velocity;
        if (stepCandidates.Count > 0)
        {
            if (motion.Length() > inner * 0.5f && FirstHit(b, motion, out var fraction, out var hitNormal))
            {
                position = start + motion * fraction;
                var rest = motion * (1f - fraction);
                var into = Vector3.Dot(rest, hitNormal);
                if (into < 0f) rest -= hitNormal * into;
                position += rest;
                var vn = Vector3.Dot(velocity, hitNormal);
                if (vn < 0f) velocity -= hitNormal * vn;
            }
            PushOut(b, end, ref position, ref velocity);
        }
        b.velocity = velocity;
        b.stepEnd = position;
        b.transform.position = position;
        // Nothing in the way: the shapes stand where they were filed.
        if (position == end) return;
        var shift = position - end;
        foreach (var c in b.Colliders)
        {
            c.shape.Translate(shift);
            c.sweep = start - position;
            FileSwept(c);
        }
    }

    /// <summary>Earliest fraction of the motion at which a solid collider of the body meets a candidate it was clear of.</summary>
    bool FirstHit(Rigidbody b, Vector3 motion, out float fraction, out Vector3 normal)
    {
        fraction = 1f;
        normal = Vector3.Zero;
        var found = false;
        foreach (var c in b.Colliders)
        {
            if (c.isTrigger) continue;
            var startShape = c.shape.Translated(-motion);
            foreach (var o in stepCandidates)
            {
                if (Ignored(c, o)) continue;
                if (ShapeMath.Separation(startShape, o.shape, out _, out _) < 0f) continue;
                if (!TimeOfImpact(startShape, motion, o.shape, fraction, out var f, out var n)) continue;
                fraction = f;
                normal = n;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Samples the motion no farther apart than the two shapes' inner radii, then bisects the first overlap.</summary>
    static bool TimeOfImpact(in WorldShape moving, Vector3 motion, in WorldShape other, float before, out float fraction, out Vector3 normal)
    {
        fraction = 0f;
        normal = Vector3.Zero;
        var samples = SampleCount(motion.Length(), moving.InnerRadius + other.InnerRadius);
        var clear = 0f;
        for (var k = 1; k <= samples; k++)
        {
            var f = (float)k / samples;
            if (f > before + 1f / samples) return false;
            if (ShapeMath.Separation(moving.Translated(motion * f), other, out _, out _) >= 0f)
            {
                clear = f;
                continue;
            }
            var hit = f;
            for (var i = 0; i < BisectionSteps; i++)
            {
                var mid = (clear + hit) * 0.5f;
                if (ShapeMath.Separation(moving.Translated(motion * mid), other, out _, out _) >= 0f) clear = mid;
                else hit = mid;
            }
            if (clear >= before) return false;
            ShapeMath.Separation(moving.Translated(motion * hit), other, out normal, out _);
            fraction = clear;
            return true;
        }
        return false;
    }

    static int SampleCount(float distance, float spacing)
    {
        spacing = MathF.Max(spacing, 0.01f);
        var n = (int)MathF.Ceiling(distance / spacing);
        return Math.Clamp(n, 1, MaxSweepSamples);
    }

    void PushOut(Rigidbody b, Vector3 end, ref Vector3 position, ref Vector3 velocity)
    {
        for (var pass = 0; pass < PushOutPasses; pass++)
        {
            var pushed = false;
            foreach (var c in b.Colliders)
            {
                if (c.isTrigger) continue;
                foreach (var o in stepCandidates)
                {
                    if (Ignored(c, o)) continue;
                    var sep = ShapeMath.Separation(c.shape.Translated(position - end), o.shape, out var n, out _);
                    if (sep >= 0f) continue;
                    var share = 1f;
                    if (o.body is { IsDynamic: true } other)
                    {
                        var mine = MathF.Max(b.mass, 1e-4f);
                        var theirs = MathF.Max(other.mass, 1e-4f);
                        share = theirs / (mine + theirs);
                    }
                    position += n * (-sep * share);
                    var vn = Vector3.Dot(velocity, n);
                    if (vn < 0f) velocity -= n * vn;
                    pushed = true;
                }
            }
            if (!pushed) return;
        }
    }

    /// <summary>Every pair with a body that touched during the step; the new ones are queued.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FindContacts()
    {
        (contacts, previousContacts) = (previousContacts, contacts);
        contacts.Clear();
        pending.Clear();
        // Resting contacts hold within the contact offset, so the search reaches that far.
        var margin = new Vector3(MathF.Max(0f, contactOffset));
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            foreach (var c in b.Colliders)
            {
                var layer = ColliderGroups.LayerOf(c.group);
                BeginGather(stepCandidates);
                GatherInto(c.boundsMin - margin, c.boundsMax + margin, contactGroups[layer], contactCells[layer], stepCandidates);
                foreach (var o in stepCandidates)
                {
                    var ob = o.body;
                    if (ob == b) continue;
                    // Two bodies on one layer gather each other: the pair is tested from the body listed first.
                    if (ob is not null && ob.worldIndex < i && ColliderGroups.LayerOf(o.group) == layer) continue;
                    if (PairIgnored(c, o)) continue;
                    if (!Touching(c, b, o, ob, out var normal, out var point)) continue;
                    var key = PairKey(c.serial, o.serial);
                    contacts.Add(key);
                    if (previousContacts.Contains(key)) continue;
                    pending.Add(new PendingContact
                    {
                        a = c, b = o, bodyA = b, bodyB = ob, trigger = c.isTrigger || o.isTrigger, normal = normal, point = point,
                    });
                }
            }
        }
    }

    bool Touching(Collider c, Rigidbody b, Collider o, Rigidbody? ob, out Vector3 normal, out Vector3 point)
    {
        var solid = !c.isTrigger && !o.isTrigger;
        if (solid && (b.IsDynamic || ob is { IsDynamic: true }))
            return ShapeMath.Separation(c.shape, o.shape, out normal, out point) < contactOffset;
        return SweptOverlap(c.shape, c.sweep - o.sweep, o.shape, out normal, out point);
    }

    /// <summary>Whether <paramref name="moving"/>, coming from <paramref name="sweep"/> away, met <paramref name="other"/> on the way or at the end.</summary>
    static bool SweptOverlap(in WorldShape moving, Vector3 sweep, in WorldShape other, out Vector3 normal, out Vector3 point)
    {
        var samples = SampleCount(sweep.Length(), moving.InnerRadius + other.InnerRadius);
        // From the start side, so the point and normal are those of the first touch; the start pose itself was the last step's end.
        for (var k = samples - 1; k >= 0; k--)
        {
            var at = k == 0 ? moving : moving.Translated(sweep * ((float)k / samples));
            if (ShapeMath.Separation(at, other, out normal, out point) <= 0f) return true;
        }
        normal = Vector3.Zero;
        point = Vector3.Zero;
        return false;
    }

    void Dispatch()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.trigger)
            {
                TellTrigger(e.a, e.bodyA, e.b);
                TellTrigger(e.b, e.bodyB, e.a);
            }
            else
            {
                TellCollision(e.a, e.bodyA, e.b, e.point, e.normal);
                TellCollision(e.b, e.bodyB, e.a, e.point, -e.normal);
            }
        }
        pending.Clear();
    }

    void TellTrigger(Collider self, Rigidbody? body, Collider other)
    {
        var go = self.gameObject;
        TriggerTo(go, other);
        if (body is not null && body.gameObject != go) TriggerTo(body.gameObject, other);
    }

    void TriggerTo(GameObject go, Collider other)
    {
        if (!go.IsLive) return;
        var list = go.components;
        for (var i = 0; i < list.Count; i++)
        {
            // Only behaviours hear contacts: the kind says so before any cast.
            var component = list[i];
            if (component.IsDestroyed || !component.Kind.HearsTriggers) continue;
            var behaviour = (Behaviour)component;
            try
            {
                behaviour.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                scene.Report(e, behaviour);
            }
        }
    }

    void TellCollision(Collider self, Rigidbody? body, Collider other, Vector3 point, Vector3 normal)
    {
        var go = self.gameObject;
        CollisionTo(go, other, point, normal);
        if (body is not null && body.gameObject != go) CollisionTo(body.gameObject, other, point, normal);
    }

    void CollisionTo(GameObject go, Collider other, Vector3 point, Vector3 normal)
    {
        if (!go.IsLive) return;
        var list = go.components;
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (component.IsDestroyed || !component.Kind.HearsCollisions) continue;
            var behaviour = (Behaviour)component;
            message.collider = other;
            message.point = point;
            message.normal = normal;
            try
            {
                behaviour.OnCollisionEnter(message);
            }
            catch (Exception e)
            {
                scene.Report(e, behaviour);
            }
        }
    }

    // ---- queries ----

    /// <summary>Brings every collider to its object's current pose; queries do this by themselves once per frame.</summary>
    public void SyncTransforms()
    {
        hasBounds = false;
        moving.Begin();
        foreach (var c in colliders)
        {
            if (c.body is not null || c.ChangedSinceRecorded()) FileAtPose(c);
            Grow(c);
        }
        moving.Sort();
        syncedFrame = scene.Clock.frameCount;
    }

    void EnsureSynced()
    {
        if (syncedFrame != scene.Clock.frameCount) SyncTransforms();
    }

    /// <summary>The nearest collider on the layers of <paramref name="layerMask"/> that the ray enters within <paramref name="maxDistance"/>, triggers included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!(maxDistance > 0f) || colliders.Count == 0) return false;
        EnsureSynced();
        var origin = ray.origin;
        var dir = ray.direction;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || dir.LengthSquared() < 0.5f) return false;
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        var s = ++stamp;
        var groups = ColliderGroups.AllKinds(layerMask);

        foreach (var c in hash.Large) TryRay(c, s, origin, dir, layerMask, ref best, ref bestCollider, ref bestNormal);
        foreach (var k in moving.Overflow)
        {
            ref readonly var e = ref moving.Entry(k);
            if ((groups[e.kind] & e.layerBit) != 0) TryRay(e.collider, s, origin, dir, layerMask, ref best, ref bestCollider, ref bestNormal);
        }
        var movingSlots = moving.Count > 0 ? moving.Slots : 0;

        if (hasBounds && ClipToBounds(origin, dir, best, out var tEnter, out var tExit))
        {
            var size = hash.CellSize;
            var p = origin + dir * tEnter;
            int x = hash.Cell(p.X), y = hash.Cell(p.Y), z = hash.Cell(p.Z);
            int stepX = dir.X > 0f ? 1 : -1, stepY = dir.Y > 0f ? 1 : -1, stepZ = dir.Z > 0f ? 1 : -1;
            var nextX = Boundary(x, stepX, dir.X, p.X, tEnter, size);
            var nextY = Boundary(y, stepY, dir.Y, p.Y, tEnter, size);
            var nextZ = Boundary(z, stepZ, dir.Z, p.Z, tEnter, size);
            var deltaX = dir.X != 0f ? size / MathF.Abs(dir.X) : float.PositiveInfinity;
            var deltaY = dir.Y != 0f ? size / MathF.Abs(dir.Y) : float.PositiveInfinity;
            var deltaZ = dir.Z != 0f ? size / MathF.Abs(dir.Z) : float.PositiveInfinity;
            var inverseDir = new Vector3(1f / NonZero(dir.X), 1f / NonZero(dir.Y), 1f / NonZero(dir.Z));
            var t = tEnter;
            for (var guard = 0; guard < 100_000; guard++)
            {
                if (t > best || t > tExit) break;
                foreach (ref readonly var run in hash.At(x, y, z))
                {
                    var wanted = groups[run.kind];
                    if ((wanted & run.layers) == 0) continue;
                    foreach (ref readonly var e in run.Entries)
                    {
                        if ((wanted & e.layerBit) == 0 || !RayMeetsBox(origin, inverseDir, e.min, e.max, best)) continue;
                        TryRay(e.collider, s, origin, dir, layerMask, ref best, ref bestCollider, ref bestNormal);
                    }
                }
                for (var slot = 0; slot < movingSlots; slot++)
                {
                    if (!moving.Wanted(groups, slot)) continue;
                    foreach (ref readonly var listed in moving.At(slot, x, y, z))
                    {
                        if (!RayMeetsBox(origin, inverseDir, listed.min, listed.max, best)) continue;
                        ref readonly var e = ref moving.Entry(listed.entry);
                        if ((groups[e.kind] & e.layerBit) == 0) continue;
                        TryRay(e.collider, s, origin, dir, layerMask, ref best, ref bestCollider, ref bestNormal);
                    }
                }
                if (nextX <= nextY && nextX <= nextZ)
                {
                    t = nextX;
                    nextX += deltaX;
                    x += stepX;
                }
                else if (nextY <= nextZ)
                {
                    t = nextY;
                    nextY += deltaY;
                    y += stepY;
                }
                else
                {
                    t = nextZ;
                    nextZ += deltaZ;
                    z += stepZ;
                }
            }
        }

        if (bestCollider is null) return false;
        hit = new RaycastHit { collider = bestCollider, distance = best, point = origin + dir * best, normal = bestNormal };
        return true;
    }

    static float Boundary(int cell, int step, float dir, float p, float t, float size)
    {
        if (dir == 0f) return float.PositiveInfinity;
        var edge = (cell + (step > 0 ? 1 : 0)) * size;
        return t + (edge - p) / dir;
    }

    /// <summary>A tiny stand-in for a zero direction component, so slab tests see huge finite values, never 0 × ∞.</summary>
    static float NonZero(float d) => d != 0f ? d : 1e-30f;

    /// <summary>Slab test of the ray against a box, up to <paramref name="maxDistance"/>.</summary>
    static bool RayMeetsBox(Vector3 origin, Vector3 inverseDir, Vector3 min, Vector3 max, float maxDistance)
    {
        var t0 = (min - origin) * inverseDir;
        var t1 = (max - origin) * inverseDir;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        return enter <= exit;
    }

    static void TryRay(Collider c, int s, Vector3 origin, Vector3 dir, int layerMask, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        if (c.stamp == s) return;
        c.stamp = s;
        if (!OnLayers(c, layerMask)) return;
        if (!ShapeMath.Raycast(c.shape, origin, dir, best, out var d, out var n)) return;
        if (bestCollider is not null && d >= best) return;
        best = d;
        bestCollider = c;
        bestNormal = n;
    }

    bool ClipToBounds(Vector3 origin, Vector3 dir, float maxDistance, out float tEnter, out float tExit)
    {
        tEnter = 0f;
        tExit = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            var d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            var lo = axis == 0 ? worldMin.X : axis == 1 ? worldMin.Y : worldMin.Z;
            var hi = axis == 0 ? worldMax.X : axis == 1 ? worldMax.Y : worldMax.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var t0 = (lo - o) / d;
            var t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            tEnter = MathF.Max(tEnter, t0);
            tExit = MathF.Min(tExit, t1);
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>Colliders on the layers of <paramref name="layerMask"/> that touch the sphere, triggers included, written into <paramref name="results"/> up to its length; returns how many.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || colliders.Count == 0 || !(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        EnsureSynced();
        var probe = WorldShape.Sphere(center, radius);
        BeginGather(queryCandidates);
        // A lone query would spend more working out which cells may hold its groups than it saves.
        GatherInto(probe.min, probe.max, ColliderGroups.AllKinds(layerMask), CellBox.All, queryCandidates);
        var count = 0;
        foreach (var c in queryCandidates)
        {
            if (!OnLayers(c, layerMask) || !ShapeMath.Overlaps(probe, c.shape)) continue;
            results[count++] = c;
            if (count == results.Length) break;
        }
        queryCandidates.Clear();
        return count;
    }

    static bool OnLayers(Collider c, int layerMask) => (layerMask & (1 << (c.gameObject.layer & 31))) != 0;

    // ---- broad phase ----

    void BeginGather(List<Collider> into)
    {
        into.Clear();
        ++stamp;
    }

    /// <summary>
    /// Adds the colliders of <paramref name="groups"/> whose bounds meet the box, each once per gather; of the hash's cells
    /// it looks only in <paramref name="staticCells"/>, those that may hold such colliders (<see cref="SpatialHash.CellsOf"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void GatherInto(Vector3 min, Vector3 max, in ColliderGroups groups, in CellBox staticCells, List<Collider> into)
    {
        var s = stamp;
        int x0 = hash.Cell(min.X), y0 = hash.Cell(min.Y), z0 = hash.Cell(min.Z);
        int x1 = hash.Cell(max.X), y1 = hash.Cell(max.Y), z1 = hash.Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxQueryCells)
        {
            // A box larger than the grid is worth walking: test every collider instead.
            foreach (var c in colliders)
                if (groups.Contains(c.group)) Consider(c, s, min, max, into);
            return;
        }
        var large = hash.Large;
        for (var i = 0; i < large.Count; i++)
            if (groups.Contains(large[i].group)) Consider(large[i], s, min, max, into);
        if (moving.MayHold(groups)) moving.Gather(min, max, x0, y0, z0, x1, y1, z1, groups, s, into);
        // The hash holds only colliders without a body, on the layers it counts, in the cells it has filed them in.
        var box = new BoundsTest(min, max);
        var staticLayers = groups[0] | groups[ColliderGroups.TriggerKind];
        x0 = Math.Max(x0, staticCells.x0);
        y0 = Math.Max(y0, staticCells.y0);
        z0 = Math.Max(z0, staticCells.z0);
        x1 = Math.Min(x1, staticCells.x1);
        y1 = Math.Min(y1, staticCells.y1);
        z1 = Math.Min(z1, staticCells.z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    foreach (ref readonly var run in hash.At(x, y, z, staticLayers))
                    {
                        var wanted = groups[run.kind];
                        if ((wanted & run.layers) == 0) continue;
                        foreach (ref readonly var e in run.Entries)
                        {
                            if ((wanted & e.layerBit) == 0 || box.Misses(e.min, e.max)) continue;
                            var c = e.collider;
                            if (c.stamp == s) continue;
                            c.stamp = s;
                            into.Add(c);
                        }
                    }
                }
            }
        }
    }

    static void Consider(Collider c, int s, Vector3 min, Vector3 max, List<Collider> into)
    {
        if (c.stamp == s) return;
        c.stamp = s;
        if (c.boundsMax.X < min.X || c.boundsMin.X > max.X || c.boundsMax.Y < min.Y || c.boundsMin.Y > max.Y || c.boundsMax.Z < min.Z || c.boundsMin.Z > max.Z) return;
        into.Add(c);
    }

    static void SetBounds(Collider c, Vector3 min, Vector3 max)
    {
        c.boundsMin = min;
        c.boundsMax = max;
    }

    /// <summary>Widens the box rays walk through; large colliders are tested apart and do not widen it.</summary>
    void Grow(Collider c)
    {
        if (c.inLarge) return;
        if (!hasBounds)
        {
            worldMin = c.boundsMin;
            worldMax = c.boundsMax;
            hasBounds = true;
            return;
        }
        worldMin = Vector3.Min(worldMin, c.boundsMin);
        worldMax = Vector3.Max(worldMax, c.boundsMax);
    }
}
