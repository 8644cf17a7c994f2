namespace Crumbwick.Game.Tests.Support;

/// <summary>Judging volumes and stand-ins for landed dough, made as a level and the piping make them.</summary>
public static class JudgeVolumes
{
    /// <summary>A good or bad judging volume of radius 0.3 at a world position, under <paramref name="parent"/> when given.</summary>
    public static SceneObject Volume(Vector3 at, bool good, Transform? parent = null)
    {
        var o = new SceneObject(good ? "Good" : "Bad") { Layer = LayerMask.NameToLayer(GameLayers.JUDGE_TRIGGERS) };
        if (parent != null)
        {
            o.Transform.SetParent(parent, false);
        }

        o.Transform.Position = at;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.3f;
        o.AddComponent<JudgeTrigger>().m_isGood = good;
        return o;
    }

    /// <summary>A solid sphere of radius 0.4 like a landed dough collider, on the named layer.</summary>
    public static SceneObject Touch(Vector3 at, string layer = GameLayers.DOUGH)
    {
        var o = new SceneObject("Contact") { Layer = LayerMask.NameToLayer(layer) };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.4f;
        return o;
    }
}
