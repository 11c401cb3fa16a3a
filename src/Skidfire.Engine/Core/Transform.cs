using System.Numerics;

namespace Skidfire.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an entity, relative to its parent. World values are computed on
/// demand and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;
    private readonly List<Transform> children = new();

    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;

    internal Transform(Entity entity) { this.entity = entity; }

    public Entity entity { get; }
    public string name { get => entity.name; set => entity.name = value; }

    /// <summary>Raised whenever this transform or an ancestor is changed by code (not by physics write-back).</summary>
    internal int changeVersion;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    /// <summary>Room for this many children, made now: for a holder that takes its first child mid-match (a launcher's missile).</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
    public Transform GetChild(int index) => children[index];
    internal List<Transform> ChildList => children;

    public Vector3 localPosition
    {
        get => localPos;
        set { if (!Guard(value, "localPosition")) return; localPos = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { if (!Guard(value, "localRotation")) return; localRot = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { if (!Guard(value, "localScale")) return; localScl = value; Changed(); }
    }

    public Vector3 localEulerAngles
    {
        get => Mathx.ToEuler(localRot);
        set => localRotation = Mathx.Euler(value);
    }

    public Vector3 position
    {
        get { EnsureWorld(); return localToWorld.Translation; }
        set
        {
            if (!Guard(value, "position")) return;
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            Changed();
        }
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return worldRot; }
        set
        {
            if (!Guard(value, "rotation")) return;
            var q = Quaternion.Normalize(value);
            localRot = parentTransform is null ? q : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * q);
            Changed();
        }
    }

    public Vector3 eulerAngles
    {
        get => Mathx.ToEuler(rotation);
        set => rotation = Mathx.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated parents with uneven scale would add.</summary>
    public Vector3 lossyScale => parentTransform is null ? localScl : parentTransform.lossyScale * localScl;

    public Vector3 forward
    {
        get => Vector3.Transform(Mathx.Forward, rotation);
        set => rotation = Mathx.LookRotation(value, Mathx.Up);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Mathx.Right, rotation);
        set => rotation = Mathx.FromToRotation(Mathx.Right, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Mathx.Up, rotation);
        set => rotation = Mathx.FromToRotation(Mathx.Up, value);
    }

    /// <summary>Row-vector matrix: a local point p maps to Vector3.Transform(p, localToWorldMatrix).</summary>
    public Matrix4x4 localToWorldMatrix { get { EnsureWorld(); return localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        if (!Guard(pos, "position") || !Guard(rot, "rotation")) return;
        var q = Quaternion.Normalize(rot);
        if (parentTransform is null) { localPos = pos; localRot = q; }
        else
        {
            localPos = parentTransform.InverseTransformPoint(pos);
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * q);
        }
        Changed();
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        if (!Guard(pos, "localPosition") || !Guard(rot, "localRotation")) return;
        localPos = pos; localRot = Quaternion.Normalize(rot);
        Changed();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler angles in degrees, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Mathx.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Mathx.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathx.AngleAxis(degrees, axis);
        SetPositionAndRotation(point + Vector3.Transform(position - point, q), q * rotation);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Mathx.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Mathx.Up);

    /// <summary>Moves this transform under a new parent, keeping its world pose when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        for (var t = newParent; t is not null; t = t.parentTransform)
        {
            if (t == this) { Log.Error("Cannot parent {0} under its own child {1}", name, newParent!.name); return; }
        }
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        parentTransform?.children.Remove(this);
        var oldParent = parentTransform;
        parentTransform = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            localPos = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localRot = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        Changed();
        entity.OnParentChanged(oldParent);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? entity.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) { entity.SetRootIndex(index); return; }
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        entity.OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name; "a/b" walks a path of direct children.</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment over the path itself: the HUD and the weapons look parts up by
        // name while a match runs, and splitting the path made an array and a string per segment.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var list = t.children;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (part.SequenceEqual(c.entity.name) && c.entity.IsAlive()) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of every descendant for the first of that name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.entity.name == childName && c.entity.IsAlive()) return c;
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform) if (t == other) return true;
        return false;
    }

    /// <summary>Writes a world pose without marking it as changed by code (physics write-back).</summary>
    internal void SetWorldPoseSilently(Vector3 pos, Quaternion rot)
    {
        if (parentTransform is null) { localPos = pos; localRot = rot; }
        else
        {
            localPos = parentTransform.InverseTransformPoint(pos);
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * rot);
        }
        MarkDirty();
    }

    private void Changed()
    {
        changeVersion++;
        UI.RectTransform.LayoutChanged(this);
        if (MarkMoved()) unchecked { entity.host.sceneEdits++; }
    }

    /// <summary>
    /// Moves on each time the world pose goes out of date. Read right after the pose itself (which
    /// brings it up to date), an unchanged stamp later means the pose has not changed since: what is
    /// worked out from it (a renderer's world box) can be kept.
    /// </summary>
    internal int poseStamp;

    /// <summary>Colliders and bodies the physics holds on this entity: a move here or above must reach it.</summary>
    internal int physicsMembers;

    // Every descendant's version moves with a change by code; the physics is told only when one of
    // them (or this) carries a collider or a body, so moving a HUD marker or a wheel's mesh does not
    // make the next ray walk every body in the world.
    private bool MarkMoved()
    {
        if (!worldDirty) { worldDirty = true; poseStamp++; }
        bool physical = physicsMembers > 0;
        var list = children;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.changeVersion++;
            physical |= c.MarkMoved();
        }
        return physical;
    }

    // A transform is only ever clean below a clean parent (working out a world pose works out its
    // parent's first), so a write-back that finds a child already dirty can leave that branch: a
    // car's hundred-odd parts are walked only when something has read their poses since.
    private void MarkDirty()
    {
        if (!worldDirty) { worldDirty = true; poseStamp++; }
        var list = children;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].worldDirty) list[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is null)
        {
            localToWorld = local;
            worldRot = localRot;
        }
        else
        {
            localToWorld = local * parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        worldDirty = false;
    }

    private bool Guard(Vector3 v, string what)
    {
        if (Mathx.IsFinite(v)) return true;
        Log.Warning("Ignored a non-finite {0} ({1}) on {2}", what, v, name);
        return false;
    }

    private bool Guard(Quaternion q, string what)
    {
        if (Mathx.IsFinite(q) && q.LengthSquared() > 1e-12f) return true;
        Log.Warning("Ignored an invalid {0} ({1}) on {2}", what, q, name);
        return false;
    }

    public override string ToString() => $"Transform({name})";
}
