namespace CakeGame;

/// <summary>Keeps an object on a named bone of a rig (sparks riding a fuse's flame).</summary>
public sealed class FollowBone : Component
{
    public SkeletonAnimation? rig;
    public string bone = "";
    private Transform? _bone;

    public void Follow(SkeletonAnimation target, string boneName)
    {
        rig = target;
        bone = boneName;
        _bone = null;
    }

    protected override void LateUpdate()
    {
        if (_bone is null || _bone.gameObject.IsDestroyed)
        {
            if (!rig) return;
            _bone = Find(rig!.transform, "bone:" + bone);
            if (_bone is null) return;
        }
        transform.position = _bone.position;
    }

    private static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.name == name) return c;
            var deeper = Find(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
