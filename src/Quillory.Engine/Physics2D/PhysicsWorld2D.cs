/*
 * Turns uneven frame time into whole fixed steps, each of which moves bodies, pushes dynamic ones
 * out of solids, looks for changed trigger overlaps, runs the callbacks and then carries out
 * removals. Shapes of all bodies sit in one flat list that the pair tests walk. An open overlap is
 * a pooled contact held in both a list and a dictionary, which must change together. Changes are
 * queued as events and dispatched only after the pair scan. While _stepping is set, a removal only
 * joins a queue and Step refuses to run; otherwise a removal takes effect at once.
 */
using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>
/// A small 2D world: bodies under gravity, solid colliders that dynamic bodies cannot pass,
/// and trigger enter/exit callbacks. It advances in fixed steps whatever the frame time,
/// and every run with the same inputs gives the same results.
/// </summary>
public sealed class PhysicsWorld2D
{
    public const int LayerCount = 32;

    /// <summary>Slack when comparing accumulated frame time with the step length.</summary>
    private const double StepEpsilon = 1e-6;

    private readonly Action<Exception> _onError;
    private readonly int _maxStepsPerCall;
    private readonly List<Body2D> _bodies = [];
    private readonly List<Shape2D> _shapes = [];
    private readonly uint[] _layerMasks = new uint[LayerCount];
    /// <summary>
    /// Keeps contacts in the order they were found, which fixes the order in which exits are
    /// reported.
    /// </summary>
    private readonly List<TriggerContact> _contacts = [];
    private readonly Dictionary<long, TriggerContact> _contactsByKey = [];
    private readonly Stack<TriggerContact> _contactPool = new();
    private readonly List<(TriggerContact Contact, bool Enter)> _events = [];
    private readonly List<Removal> _pendingRemovals = [];
    /// <summary>
    /// Seconds not yet simulated, carried over between calls of Step; less than one step length
    /// remains after a normal return.
    /// </summary>
    private double _accumulator;
    private int _nextShapeId;
    /// <summary>
    /// Also set while exits are dispatched outside Step, so it guards every run of callbacks and
    /// not just the fixed steps.
    /// </summary>
    private bool _stepping;

    /// <param name="onError">Receives what a trigger callback threw; the step carries on.</param>
    public PhysicsWorld2D(Action<Exception> onError, PhysicsSettings2D? settings = null)
    {
        ArgumentNullException.ThrowIfNull(onError);
        settings ??= new PhysicsSettings2D();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.FixedTimeStep);
        // With a cap of zero, Step would throw its time away without simulating anything.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.MaxStepsPerCall);
        _onError = onError;
        Gravity = settings.Gravity;
        FixedTimeStep = settings.FixedTimeStep;
        _maxStepsPerCall = settings.MaxStepsPerCall;
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    public Vector2 Gravity { get; set; }

    public float FixedTimeStep { get; }

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in creation order.</summary>
    public IReadOnlyList<Body2D> Bodies => _bodies;

    public Body2D CreateBody(BodyType type, Vector2 position)
    {
        var body = new Body2D(this, type, position);
        _bodies.Add(body);
        return body;
    }

    /// <summary>
    /// Takes a body out of the world; its open trigger overlaps report their exits.
    /// Asked for inside a callback, it happens once the step's callbacks are done, and the body reports no new enters meanwhile.
    /// </summary>
    public void RemoveBody(Body2D body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // A body that has left, belongs to another world or is already queued is ignored, so it is
        // queued only once and owes its exits only once.
        if (body.World != this || body.IsBeingRemoved)
            return;
        // Set before queueing, because enters still waiting in the current dispatch check this
        // flag through IsLeaving.
        body.IsBeingRemoved = true;
        _pendingRemovals.Add(new Removal(body, null));
        if (!_stepping)
            ProcessRemovals();
    }

    internal void RemoveShape(Shape2D shape)
    {
        shape.IsBeingRemoved = true;
        _pendingRemovals.Add(new Removal(null, shape));
        if (!_stepping)
            ProcessRemovals();
    }

    /// <summary>Whether bodies on these two layers meet (collide or trigger); every pair does at first.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            // Both rows are written so the matrix stays symmetric and a lookup needs only one of
            // them. For layers 2 and 5, row 2 gets bit 5 (value 32) and row 5 gets bit 2 (value
            // 4).
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerMasks[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>Adds <paramref name="deltaTime"/> to the world's clock and runs every whole fixed step now due.</summary>
    public void Step(float deltaTime)
    {
        // A nested step would change the contacts and events that the running dispatch is still
        // walking.
        if (_stepping)
            throw new InvalidOperationException("PhysicsWorld2D.Step cannot be called from a physics callback.");
        if (deltaTime <= 0f)
            return;
        _stepping = true;
        try
        {
            _accumulator += deltaTime;
            var steps = 0;
            // With the default step of 0.02, a frame of 0.05 runs two steps and leaves 0.01 for
            // the next call. The slack keeps rounding from delaying a step that is due by a whole
            // frame.
            while (_accumulator + StepEpsilon >= FixedTimeStep && steps < _maxStepsPerCall)
            {
                // The slack can let a step run slightly early, so the difference may fall just
                // below zero and is clamped.
                _accumulator = Math.Max(0, _accumulator - FixedTimeStep);
                SimulateStep();
                steps++;
            }
            // A step still due here means the cap was hit. With the defaults, a stall of 1 second
            // runs 16 steps (0.32) and the other 0.68 is dropped.
            if (_accumulator + StepEpsilon >= FixedTimeStep)
                _accumulator = 0;
        }
        finally
        {
            // Each step empties the removal queue itself; this second pass matters when a step
            // threw first. The flag is cleared beforehand so that a throw from here cannot leave
            // the world locked.
            _stepping = false;
            ProcessRemovals();
        }
    }

    internal int NextShapeId() => _nextShapeId++;

    internal void OnShapeAdded(Shape2D collider) => _shapes.Add(collider);

    private static void CheckLayer(int layer)
    {
        // C# uses only the low five bits of a shift count for a uint, so an unchecked layer 32
        // would silently act as layer 0.
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, LayerCount - 1);
    }

    private bool Meet(Body2D a, Body2D b) => (_layerMasks[a.Layer] & (1u << b.Layer)) != 0;

    private void SimulateStep()
    {
        // Counted first, because contacts are stamped with this number. Solids are resolved before
        // the trigger scan so that overlaps are judged at corrected positions, and removals come
        // last so that the next step starts without the leavers.
        StepCount++;
        Integrate(FixedTimeStep);
        ResolveSolids();
        FindTriggerChanges();
        Dispatch();
        ProcessRemovals();
    }

    private void Integrate(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Type == BodyType.Static || body.IsBeingRemoved)
                continue;
            // Velocity changes before position, so the new speed already counts in this step. From
            // rest with default gravity, a scale of 1 and a step of 0.02, velocity.Y becomes
            // -0.1962 and the body drops 0.003924. Kinematic bodies move by their velocity alone.
            if (body.Type == BodyType.Dynamic)
                body.Velocity += Gravity * (body.GravityScale * dt);
            body.Position += body.Velocity * dt;
        }
    }

    /// <summary>Pushes dynamic bodies out of solid static and kinematic colliders and stops their motion into them.</summary>
    private void ResolveSolids()
    {
        for (var i = 0; i < _shapes.Count; i++)
        {
            var mover = _shapes[i];
            var body = mover.Body;
            if (body.Type != BodyType.Dynamic || mover.IsTrigger || IsLeaving(mover))
                continue;
            for (var j = 0; j < _shapes.Count; j++)
            {
                var obstacle = _shapes[j];
                var other = obstacle.Body;
                // Skipping dynamic obstacles also rules out the mover itself and its body's other
                // shapes. Two dynamic bodies therefore never push each other.
                if (other.Type == BodyType.Dynamic || obstacle.IsTrigger || IsLeaving(obstacle) || !Meet(body, other))
                    continue;
                if (!ShapeOverlap2D.TryGetPenetration(mover, obstacle, out var normal, out var depth))
                    continue;
                // Applied at once, so later obstacles in the list are tested against the corrected
                // position.
                body.Position += normal * depth;
                var into = Vector2.Dot(body.Velocity, normal);
                // Only the part of the velocity that points into the surface is removed, so
                // sliding continues. With velocity (3, -5) and normal (0, 1), into is -5 and the
                // result is (3, 0).
                if (into < 0f)
                    body.Velocity -= normal * into;
            }
        }
    }

    private void FindTriggerChanges()
    {
        for (var i = 0; i < _shapes.Count; i++)
        {
            var a = _shapes[i];
            if (IsLeaving(a))
                continue;
            // Starting after i visits each pair once.
            for (var j = i + 1; j < _shapes.Count; j++)
            {
                var b = _shapes[j];
                if (a.Body == b.Body || IsLeaving(b) || !(a.IsTrigger || b.IsTrigger) || !Meet(a.Body, b.Body))
                    continue;
                if (!ShapeOverlap2D.Overlaps(a, b))
                    continue;
                var key = PairKey(a, b);
                if (_contactsByKey.TryGetValue(key, out var contact))
                {
                    // The stamp keeps a known overlap alive through the sweep below without
                    // raising a second enter.
                    contact.SeenAtStep = StepCount;
                    continue;
                }
                contact = RentContact(a, b, key);
                _contacts.Add(contact);
                _contactsByKey.Add(key, contact);
                _events.Add((contact, true));
            }
        }

        // Contacts not stamped in this step have ended, whether the shapes parted, their layers
        // stopped meeting or neither is a trigger any more. Survivors are moved forward in place,
        // which keeps their order.
        var kept = 0;
        for (var i = 0; i < _contacts.Count; i++)
        {
            var contact = _contacts[i];
            if (contact.SeenAtStep == StepCount)
            {
                _contacts[kept++] = contact;
                continue;
            }
            _contactsByKey.Remove(contact.Key);
            if (contact.Entered)
                _events.Add((contact, false));
            else
                _contactPool.Push(contact);
        }
        _contacts.RemoveRange(kept, _contacts.Count - kept);
    }

    private void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var (contact, enter) = _events[i];
            if (enter)
            {
                // A shape on its way out reports no new overlaps; the contact stays unentered, so it owes no exit either.
                if (IsLeaving(contact.A) || IsLeaving(contact.B))
                    continue;
                // Set before the reports, so the exit is owed even if a handler throws or asks for
                // a removal. Both sides hear of the enter once it has begun.
                contact.Entered = true;
                Report(contact.A, contact.B, entered: true);
                Report(contact.B, contact.A, entered: true);
            }
            else
            {
                Report(contact.A, contact.B, entered: false);
                Report(contact.B, contact.A, entered: false);
                // Returned only after both reports, since a pooled contact may be given a new
                // pair.
                _contactPool.Push(contact);
            }
        }
        _events.Clear();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: a trigger handler's throw is reported and the other contacts are still told.")]
    private void Report(Shape2D receiver, Shape2D other, bool entered)
    {
        try
        {
            if (entered)
                receiver.RaiseEntered(other);
            else
                receiver.RaiseExited(other);
        }
        catch (Exception exception)
        {
            _onError(exception);
        }
    }

    /// <summary>Removes the bodies and shapes asked for, reporting the exits they owe; exits can ask for more removals, handled in turn.</summary>
    private void ProcessRemovals()
    {
        while (_pendingRemovals.Count > 0)
        {
            // Requests are handled in the order they were made, one at a time, with the exits of
            // each dispatched before the next is taken.
            var removal = _pendingRemovals[0];
            _pendingRemovals.RemoveAt(0);

            var kept = 0;
            for (var i = 0; i < _contacts.Count; i++)
            {
                var contact = _contacts[i];
                if (!removal.Involves(contact))
                {
                    _contacts[kept++] = contact;
                    continue;
                }
                _contactsByKey.Remove(contact.Key);
                if (contact.Entered)
                    _events.Add((contact, false));
                else
                    _contactPool.Push(contact);
            }
            _contacts.RemoveRange(kept, _contacts.Count - kept);

            if (removal.Shape is { } shape)
            {
                _shapes.Remove(shape);
                shape.Body.ForgetShape(shape);
                shape.IsBeingRemoved = false;
            }
            else if (removal.Body is { } body)
            {
                for (var i = 0; i < body.Shapes.Count; i++)
                    _shapes.Remove(body.Shapes[i]);
                _bodies.Remove(body);
                // Cleared before the exits go out, so handlers find the body already outside the
                // world and another request to remove it does nothing.
                body.World = null;
                body.IsBeingRemoved = false;
            }

            var wasStepping = _stepping;
            // Makes removals asked for by exit handlers join the queue that this loop is draining,
            // instead of starting a nested pass. The earlier value is restored because the call
            // may come from inside a step.
            _stepping = true;
            try
            {
                Dispatch();
            }
            finally
            {
                _stepping = wasStepping;
            }
        }
    }

    private static bool IsLeaving(Shape2D shape) => shape.IsBeingRemoved || shape.Body.IsBeingRemoved;

    private TriggerContact RentContact(Shape2D a, Shape2D b, long key)
    {
        // Every field is overwritten, because a pooled contact still carries its last pair.
        var contact = _contactPool.Count > 0 ? _contactPool.Pop() : new TriggerContact();
        contact.A = a;
        contact.B = b;
        contact.Key = key;
        contact.SeenAtStep = StepCount;
        contact.Entered = false;
        return contact;
    }

    private static long PairKey(Shape2D a, Shape2D b)
    {
        // The smaller id goes into the upper 32 bits, so the key is the same in either order. Ids
        // 3 and 5 give 3 * 2^32 + 5 = 12884901893.
        var (low, high) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((long)low << 32) | (uint)high;
    }
}

/// <summary>A body or a single shape waiting to leave the world.</summary>
internal readonly record struct Removal(Body2D? Body, Shape2D? Shape)
{
    /// <summary>
    /// Exactly one of the two is set; without a shape, the body must be there.
    /// </summary>
    public bool Involves(TriggerContact contact) => Shape is not null
        ? contact.A == Shape || contact.B == Shape
        : contact.Involves(Body!);
}
