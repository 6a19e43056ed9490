namespace KTGF.Engine;

// Contacts: pairs found this step are compared with the last step's and the changes reported.
public sealed partial class PhysicsWorld
{
    // Contacts of the previous and the current step, sorted by pair key.
    private ulong[] _prevKeys = new ulong[16], _curKeys = new ulong[16];
    private Contact[] _prev = new Contact[16], _cur = new Contact[16];
    private int _prevCount, _curCount;
    private Contact[] _ends = new Contact[16], _begins = new Contact[16];
    private int _endCount, _beginCount;
    private Behaviour[] _receivers = new Behaviour[8];

    private void AddCurrent(int sa, PhysicsBody? ba, int sb, PhysicsBody? bb)
    {
        if (sa > sb)
        {
            (sa, sb) = (sb, sa);
            (ba, bb) = (bb, ba);
        }
        if (_curCount == _cur.Length)
        {
            Array.Resize(ref _cur, _curCount * 2);
            Array.Resize(ref _curKeys, _curCount * 2);
        }
        Collider a = _slotCollider[sa]!, b = _slotCollider[sb]!;
        _curKeys[_curCount] = ((ulong)(uint)sa << 32) | (uint)sb;
        _cur[_curCount++] = new Contact(a, b, ba, bb);
    }

    /// <summary>Merges the sorted pair lists: pairs only in the previous step ended, pairs only in this one began.</summary>
    private void Diff()
    {
        _endCount = _beginCount = 0;
        int i = 0, j = 0;
        while (i < _prevCount || j < _curCount)
        {
            if (j >= _curCount || (i < _prevCount && _prevKeys[i] < _curKeys[j]))
            {
                Push(ref _ends, ref _endCount, _prev[i++]);
            }
            else if (i >= _prevCount || _curKeys[j] < _prevKeys[i])
            {
                Push(ref _begins, ref _beginCount, _cur[j++]);
            }
            else
            {
                // Same pair of slots, so the same two colliders: a freed slot is only reused once a sweep
                // has run without it, which ended every contact it had.
                i++;
                j++;
            }
        }
        Array.Clear(_prev, 0, _prevCount);
        (_prev, _cur) = (_cur, _prev);
        (_prevKeys, _curKeys) = (_curKeys, _prevKeys);
        _prevCount = _curCount;
        _curCount = 0;
    }

    private static void Push(ref Contact[] list, ref int count, in Contact c)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = c;
    }

    private void Report()
    {
        // Handlers may create, disable or destroy anything: the lists reported here are not touched by that.
        int ends = _endCount, begins = _beginCount;
        for (int i = 0; i < ends; i++) Deliver(_ends[i], begin: false);
        for (int i = 0; i < begins; i++) Deliver(_begins[i], begin: true);
        Array.Clear(_ends, 0, ends);
        Array.Clear(_begins, 0, begins);
        _endCount = _beginCount = 0;
    }

    private void Deliver(in Contact c, bool begin)
    {
        SceneObject objA = c.A.SceneObject, objB = c.B.SceneObject;
        Send(objA, c.B, begin);
        if (c.BodyA is { } ba && ba.SceneObject != objA) Send(ba.SceneObject, c.B, begin);
        Send(objB, c.A, begin);
        if (c.BodyB is { } bb && bb.SceneObject != objB) Send(bb.SceneObject, c.A, begin);
    }

    private void Send(SceneObject target, Collider other, bool begin)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        // Copy first: a handler may add or remove components of this very object.
        IReadOnlyList<Behaviour> components = target.Components;
        int n = components.Count;
        if (_receivers.Length < n) _receivers = new Behaviour[Math.Max(n, _receivers.Length * 2)];
        Behaviour[] receivers = _receivers;
        for (int i = 0; i < n; i++) receivers[i] = components[i];
        for (int i = 0; i < n; i++)
        {
            Behaviour b = receivers[i];
            receivers[i] = null!;
            if (!b.IsActiveAndEnabled) continue;
            if (begin) b.InvokeContactBegin(other);
            else b.InvokeContactEnd(other);
        }
    }

    private readonly struct Contact
    {
        public readonly Collider A, B;
        public readonly PhysicsBody? BodyA, BodyB;

        public Contact(Collider a, Collider b, PhysicsBody? bodyA, PhysicsBody? bodyB)
        {
            A = a;
            B = b;
            BodyA = bodyA;
            BodyB = bodyB;
        }
    }
}
