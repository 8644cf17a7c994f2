using System.Numerics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light shining along the object's forward (+z) axis, like the sun.</summary>
    Directional,
}

/// <summary>A light; the lit shader uses the brightest live directional light.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    internal override void InternalLiveChanged(bool live) => World.GetSystem<RenderingSystem>().SetLive(this, live);

    internal override void InternalDestroyed() => World.GetSystem<RenderingSystem>().SetLive(this, false);
}

/// <summary>Scene-wide lighting of the current engine: the ambient light from the sky and the ground.</summary>
public static class RenderSettings
{
    private static RenderingSystem System => World.Current.GetSystem<RenderingSystem>();

    /// <summary>Ambient light reaching surfaces that face up.</summary>
    public static Color AmbientSkyColor
    {
        get => System.AmbientSkyColor;
        set => System.AmbientSkyColor = value;
    }

    /// <summary>Ambient light reaching surfaces that face down.</summary>
    public static Color AmbientGroundColor
    {
        get => System.AmbientGroundColor;
        set => System.AmbientGroundColor = value;
    }

    /// <summary>One ambient colour for all directions (sets sky and ground).</summary>
    public static Color AmbientLight
    {
        get => Color.Lerp(System.AmbientGroundColor, System.AmbientSkyColor, 0.5f);
        set
        {
            System.AmbientSkyColor = value;
            System.AmbientGroundColor = value;
        }
    }
}
