namespace CakeGame;

/// <summary>Keeps an object on a named bone of a rig (sparks riding a fuse's flame).</summary>
public sealed class FollowBone : Component
{
    public SkeletonAnimation? rig;
    public string bone = "";
    private Transform? _bone;
    private string? _boneName;

    public void Follow(SkeletonAnimation target, string boneName)
    {
        rig = target;
        bone = boneName;
        _bone = null;
        // Made with the scene: the rig's bones may be looked up first in play.
        _boneName = "bone:" + boneName;
    }

    protected override void LateUpdate()
    {
        if (_bone is null || _bone.gameObject.IsDestroyed)
        {
            if (!rig) return;
            // The rig may not have built its bones yet: looked for again next frame, the name made once.
            if (_boneName is null || !_boneName.AsSpan(5).SequenceEqual(bone)) _boneName = "bone:" + bone;
            _bone = Find(rig!.transform, _boneName);
            if (_bone is null) return;
        }
        transform.position = _bone.position;
    }

    private static Transform? Find(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.name == name) return c;
            var deeper = Find(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
