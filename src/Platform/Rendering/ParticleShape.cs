namespace Quenby.Platform.Rendering;

/// <summary>Where new particles start and which way they fly, relative to the system's object.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere in a ball of the radius, flying outwards in every direction.</summary>
    Sphere,

    /// <summary>The upper half of that ball (local +Y), flying up and out.</summary>
    Hemisphere,

    /// <summary>From a disc of the radius, flying within the cone angle around local +Y.</summary>
    Cone,
}
