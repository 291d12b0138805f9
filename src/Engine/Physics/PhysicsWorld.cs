namespace Engine;

/// <summary>
/// The 2D physics of one context. Each physics step (before Update) it moves the rigid bodies, finds the
/// overlapping collider pairs with a sort-and-sweep along x, compares them with the previous step's pairs and
/// reports the differences: OnTriggerEnter2D/Exit2D when either collider is a trigger, OnCollisionEnter2D/Exit2D
/// when both are solid. Callbacks reach every component of each collider's object, and of its rigid body's
/// object when that is another one. A collider that is disabled, deactivated or destroyed leaves the tracking
/// and its contacts end there; the next step reports the exits, also when it was switched on again in between
/// (then its overlaps begin afresh with enters). Pairs on layers the matrix ignores, on the same object or on the same
/// body never touch. After warm-up a step allocates nothing.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    public const int LayerCount = 32;

    private readonly List<Collider2D> _colliders = new(256);
    private readonly List<Rigidbody2D> _bodies = new(128);
    private readonly uint[] _collides = new uint[LayerCount];
    private readonly string?[] _layerNames = new string?[LayerCount];

    private HashSet<PairKey> _currentKeys = new(256);
    private HashSet<PairKey> _previousKeys = new(256);
    private List<Contact> _current = new(256);
    private List<Contact> _previous = new(256);
    private readonly List<Contact> _exits = new(64);
    // Contacts of colliders switched off since the last step, to be reported as exits by the next one.
    private readonly List<Contact> _ended = new(64);
    private readonly List<Contact> _enters = new(64);
    private readonly List<Component> _targets = new(16);
    private readonly Collision2D _collision = new();

    public PhysicsWorld()
    {
        Array.Fill(_collides, uint.MaxValue);
        _layerNames[0] = "Default";
        _layerNames[1] = "TransparentFX";
        _layerNames[2] = "Ignore Raycast";
        _layerNames[4] = "Water";
        _layerNames[5] = "UI";
    }

    /// <summary>Acceleration of non-kinematic bodies, scaled by their gravity scale.</summary>
    public Vec2 gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Shapes closer than this count as touching in contact tracking, so a unit resting exactly on the ground stays in contact.</summary>
    public float contactOffset { get; set; } = 0.01f;

    /// <summary>Whether queries report trigger colliders.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs in contact after the last step, less those of colliders switched off since.</summary>
    public int ContactCount => _previous.Count;

    // --- layers ---------------------------------------------------------------------------------
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _collides[layer1] &= ~(1u << layer2);
            _collides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _collides[layer1] |= 1u << layer2;
            _collides[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_collides[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> makes contacts with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return unchecked((int)_collides[layer]);
    }

    public void SetLayerName(int layer, string? name)
    {
        CheckLayer(layer, nameof(layer));
        _layerNames[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    public string LayerToName(int layer) => (uint)layer < LayerCount ? _layerNames[layer] ?? "" : "";

    public int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (string.Equals(_layerNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private static void CheckLayer(int layer, string paramName)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(paramName, layer, "A physics layer must be 0..31.");
    }

    // --- membership -----------------------------------------------------------------------------
    internal void Register(Collider2D c)
    {
        if (c._registered) return;
        c._registered = true;
        _colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c._registered) return;
        c._registered = false;
        _colliders.Remove(c);
        EndContacts(c);
    }

    // Ends c's contacts now rather than when the next step misses them: switched on again before that step, the
    // collider would otherwise be found in the same pairs and its overlaps would go on without an exit or an enter.
    private void EndContacts(Collider2D c)
    {
        int kept = 0;
        for (int i = 0; i < _previous.Count; i++)
        {
            var contact = _previous[i];
            if (contact.A == c || contact.B == c)
            {
                _previousKeys.Remove(contact.Key);
                _ended.Add(contact.Silencing(c));
            }
            else _previous[kept++] = contact;
        }
        _previous.RemoveRange(kept, _previous.Count - kept);
        // A pair its partner ended already: c's side is silenced too if c is off now.
        for (int i = 0; i < _ended.Count; i++)
            if (_ended[i].A == c || _ended[i].B == c) _ended[i] = _ended[i].Silencing(c);
    }

    internal void Register(Rigidbody2D b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void Unregister(Rigidbody2D b) => _bodies.Remove(b);

    // --- the step -------------------------------------------------------------------------------
    protected internal override void OnPhysics() => Step(Context.Time.deltaTime);

    /// <summary>Moves the bodies by <paramref name="dt"/> seconds, then finds and reports contact changes.</summary>
    public void Step(float dt)
    {
        var profiler = Context?.Profiler;
        long t = profiler is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        var g = gravity;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, g);
        if (profiler != null) { profiler.Add("physics: bodies", Lap(ref t)); profiler.Count("physics: colliders", _colliders.Count); }

        FindContacts(profiler, ref t);

        _exits.Clear();
        _enters.Clear();
        if (profiler != null) profiler.Add("physics: pairs", Lap(ref t));
        _exits.AddRange(_ended);
        _ended.Clear();
        for (int i = 0; i < _previous.Count; i++)
            if (!_currentKeys.Contains(_previous[i].Key)) _exits.Add(_previous[i]);
        for (int i = 0; i < _current.Count; i++)
            if (!_previousKeys.Contains(_current[i].Key)) _enters.Add(_current[i]);

        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        _current.Clear();
        _currentKeys.Clear();

        if (profiler != null) profiler.Add("physics: changes", Lap(ref t));
        // The event lists are this step's snapshot: callbacks may destroy, deactivate or add objects freely.
        for (int i = 0; i < _exits.Count; i++) Dispatch(_exits[i], enter: false);
        for (int i = 0; i < _enters.Count; i++) Dispatch(_enters[i], enter: true);
        _exits.Clear();
        _enters.Clear();
        if (profiler != null) profiler.Add("physics: callbacks", Lap(ref t));
    }

    private static long Lap(ref long t)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long d = now - t;
        t = now;
        return d;
    }

    private void FindContacts(FrameProfiler? profiler, ref long t)
    {
        var list = _colliders;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            c.RefreshShape();
            c._body = c.FindBody();
        }
        if (profiler != null) profiler.Add("physics: shapes", Lap(ref t));

        // Insertion sort by the left edge: the order barely changes between steps, so this is close to linear.
        for (int i = 1; i < n; i++)
        {
            var c = list[i];
            float key = c._boundsMinX;
            int j = i - 1;
            while (j >= 0 && list[j]._boundsMinX > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
        if (profiler != null) profiler.Add("physics: sort", Lap(ref t));

        float skin = contactOffset;
        for (int i = 0; i < n; i++)
        {
            var a = list[i];
            float reach = a._boundsMaxX + skin;
            var goA = a.gameObject;
            uint collides = _collides[goA.layer];
            for (int j = i + 1; j < n; j++)
            {
                var b = list[j];
                if (b._boundsMinX > reach) break;
                var goB = b.gameObject;
                if ((collides & (1u << goB.layer)) == 0) continue;
                if (goA == goB) continue;
                if (a._body != null && a._body == b._body) continue;
                if (!ShapesOverlap(a._coreMin, a._coreMax, a._radius, b._coreMin, b._coreMax, b._radius, skin)) continue;
                AddContact(a, b);
            }
        }
    }

    private void AddContact(Collider2D a, Collider2D b)
    {
        if (a.GetInstanceID() > b.GetInstanceID()) (a, b) = (b, a);
        var contact = new Contact(a, b, a._body, b._body, a.isTrigger || b.isTrigger);
        if (_currentKeys.Add(contact.Key)) _current.Add(contact);
    }

    /// <summary>Exact test for two shapes made of an axis-aligned core box grown by a radius.</summary>
    internal static bool ShapesOverlap(Vec2 minA, Vec2 maxA, float rA, Vec2 minB, Vec2 maxB, float rB, float skin)
    {
        float dx = MathF.Max(0f, MathF.Max(minA.X - maxB.X, minB.X - maxA.X));
        float dy = MathF.Max(0f, MathF.Max(minA.Y - maxB.Y, minB.Y - maxA.Y));
        float r = rA + rB + skin;
        if (r <= 0f) return dx <= 0f && dy <= 0f;
        return dx * dx + dy * dy <= r * r;
    }

    private void Dispatch(in Contact c, bool enter)
    {
        DispatchSide(c.A, c.B, c.BodyA, c.BodyB, c.Trigger, enter, c.Silent, Contact.SilentA, Contact.SilentBodyA);
        DispatchSide(c.B, c.A, c.BodyB, c.BodyA, c.Trigger, enter, c.Silent, Contact.SilentB, Contact.SilentBodyB);
    }

    private void DispatchSide(Collider2D self, Collider2D other, Rigidbody2D? selfBody, Rigidbody2D? otherBody, bool trigger, bool enter,
        int silent, int silentSelf, int silentBody)
    {
        var go = self.gameObject;
        if ((silent & silentSelf) == 0) Deliver(go, self, other, selfBody, otherBody, trigger, enter);
        if (selfBody != null && selfBody.IsAlive && selfBody.gameObject != go && (silent & silentBody) == 0)
            Deliver(selfBody.gameObject, self, other, selfBody, otherBody, trigger, enter);
    }

    private void Deliver(GameObject go, Collider2D self, Collider2D other, Rigidbody2D? selfBody, Rigidbody2D? otherBody, bool trigger, bool enter)
    {
        if (!go.IsAlive || !go.activeInHierarchy) return;
        // A snapshot: callbacks may add or remove components of this object.
        _targets.Clear();
        _targets.AddRange(go._components);
        for (int i = 0; i < _targets.Count; i++)
        {
            var comp = _targets[i];
            if (!comp.IsAlive || !comp._awoken) continue;
            if (!go.activeInHierarchy) break; // an earlier callback switched the object off
            try
            {
                if (trigger)
                {
                    if (enter) comp.OnTriggerEnter2D(other); else comp.OnTriggerExit2D(other);
                }
                else
                {
                    _collision.collider = other;
                    _collision.otherCollider = self;
                    _collision.rigidbody = otherBody;
                    _collision.otherRigidbody = selfBody;
                    if (enter) comp.OnCollisionEnter2D(_collision); else comp.OnCollisionExit2D(_collision);
                }
            }
            catch (Exception e)
            {
                string step = trigger ? (enter ? "OnTriggerEnter2D" : "OnTriggerExit2D") : (enter ? "OnCollisionEnter2D" : "OnCollisionExit2D");
                Context.Log.Exception(e, $"{comp.GetType().Name}.{step} on '{go.name}'");
            }
        }
        _targets.Clear();
    }

    // --- queries --------------------------------------------------------------------------------
    /// <summary>Colliders overlapping an axis-aligned box, or a box turned by <paramref name="angle"/> degrees.</summary>
    public int OverlapBox(Vec2 center, Vec2 size, float angle, int layerMask, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var half = new Vec2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        float turns = angle / 90f;
        bool axisAligned = MathF.Abs(turns - MathF.Round(turns)) < 1e-4f;
        if (axisAligned && ((int)MathF.Round(turns) & 1) != 0) half = new Vec2(half.Y, half.X);
        float rad = angle * Mathf.Deg2Rad;
        var u = new Vec2(MathF.Cos(rad), MathF.Sin(rad));
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask)) continue;
            c.RefreshShape();
            bool hit = axisAligned
                ? ShapesOverlap(center - half, center + half, 0f, c._coreMin, c._coreMax, c._radius, 0f)
                : TurnedBoxOverlaps(center, half, u, c._coreMin - new Vec2(c._radius), c._coreMax + new Vec2(c._radius));
            if (hit) results.Add(c);
        }
        return results.Count;
    }

    public int OverlapCircle(Vec2 center, float radius, int layerMask, List<Collider2D> results) =>
        OverlapShape(center, center, MathF.Max(0f, radius), layerMask, results, null);

    public int OverlapPoint(Vec2 point, int layerMask, List<Collider2D> results) =>
        OverlapShape(point, point, 0f, layerMask, results, null);

    /// <summary>Colliders overlapping <paramref name="collider"/>'s shape where it is now, itself excluded.</summary>
    public int OverlapCollider(Collider2D collider, int layerMask, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(collider);
        collider.RefreshShape();
        return OverlapShape(collider._coreMin, collider._coreMax, collider._radius, layerMask, results, collider);
    }

    private int OverlapShape(Vec2 min, Vec2 max, float radius, int layerMask, List<Collider2D> results, Collider2D? exclude)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == exclude || !Accepts(c, layerMask)) continue;
            c.RefreshShape();
            if (ShapesOverlap(min, max, radius, c._coreMin, c._coreMax, c._radius, 0f)) results.Add(c);
        }
        return results.Count;
    }

    private bool Accepts(Collider2D c, int layerMask) =>
        (layerMask & (1 << c.gameObject.layer)) != 0 && (queriesHitTriggers || !c.isTrigger);

    /// <summary>Separating-axis test of a turned box (centre, half size, unit x axis) against an axis-aligned box.</summary>
    private static bool TurnedBoxOverlaps(Vec2 c, Vec2 half, Vec2 u, Vec2 min, Vec2 max)
    {
        var v = new Vec2(-u.Y, u.X);
        var bc = (min + max) * 0.5f;
        var bh = (max - min) * 0.5f;
        var d = bc - c;
        if (MathF.Abs(d.X) > MathF.Abs(u.X) * half.X + MathF.Abs(v.X) * half.Y + bh.X) return false;
        if (MathF.Abs(d.Y) > MathF.Abs(u.Y) * half.X + MathF.Abs(v.Y) * half.Y + bh.Y) return false;
        if (MathF.Abs(Vec2.Dot(d, u)) > half.X + MathF.Abs(u.X) * bh.X + MathF.Abs(u.Y) * bh.Y) return false;
        if (MathF.Abs(Vec2.Dot(d, v)) > half.Y + MathF.Abs(v.X) * bh.X + MathF.Abs(v.Y) * bh.Y) return false;
        return true;
    }

    // --- pair bookkeeping -------------------------------------------------------------------------
    private readonly struct PairKey : IEquatable<PairKey>
    {
        private readonly int _a, _b;
        private readonly bool _trigger;

        public PairKey(int a, int b, bool trigger)
        {
            _a = a; _b = b; _trigger = trigger;
        }

        public bool Equals(PairKey other) => _a == other._a && _b == other._b && _trigger == other._trigger;
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(_a, _b, _trigger);
    }

    private readonly struct Contact
    {
        public readonly Collider2D A, B;
        public readonly Rigidbody2D? BodyA, BodyB;
        public readonly bool Trigger;
        public readonly PairKey Key;
        // Objects that were inactive when the contact ended hear no exit, even if active again by the next step:
        // the same as when they stay off through it.
        public readonly int Silent;
        public const int SilentA = 1, SilentBodyA = 2, SilentB = 4, SilentBodyB = 8;

        public Contact(Collider2D a, Collider2D b, Rigidbody2D? bodyA, Rigidbody2D? bodyB, bool trigger, int silent = 0)
        {
            A = a; B = b; BodyA = bodyA; BodyB = bodyB; Trigger = trigger; Silent = silent;
            // A pair that turns from solid to trigger (or back) ends one kind of contact and begins the other.
            Key = new PairKey(a.GetInstanceID(), b.GetInstanceID(), trigger);
        }

        /// <summary>This contact with the objects of <paramref name="c"/>'s side that are inactive now silenced.</summary>
        public Contact Silencing(Collider2D c)
        {
            bool isA = c == A;
            var body = isA ? BodyA : BodyB;
            int silent = Silent;
            if (!c.gameObject.activeInHierarchy) silent |= isA ? SilentA : SilentB;
            if (body != null && body.IsAlive && !body.gameObject.activeInHierarchy) silent |= isA ? SilentBodyA : SilentBodyB;
            return new Contact(A, B, BodyA, BodyB, Trigger, silent);
        }
    }
}
