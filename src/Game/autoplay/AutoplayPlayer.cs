using System.Numerics;
using Quenby.Platform.Input;

namespace Quenby.Game;

/// <summary>
/// Who plays when the autopilot plays: its own exact hand, or a human-model hand of a skill on the
/// mouse or on the keys. Written on the command line as "exact", "human:casual",
/// "human:skilled", "human:casual:keys" or "human:skilled:keys".
/// </summary>
public sealed record AutoplayPlayer
{
    public const string Choices = "exact, human:casual, human:skilled, human:casual:keys or human:skilled:keys";

    /// <summary>The autopilot's own hand: exact drags every frame.</summary>
    public static AutoplayPlayer Exact { get; } = new() { Name = "exact" };

    public required string Name { get; init; }

    /// <summary>The person's limits; none for the exact hand.</summary>
    public HumanSkill? Skill { get; init; }

    /// <summary>Whether the person plays on the arrow keys instead of the mouse.</summary>
    public bool OnKeys { get; init; }

    /// <summary>The player a name stands for; null when there is none of that name.</summary>
    public static AutoplayPlayer? Named(string name)
    {
        if (name == Exact.Name) return Exact;
        var parts = name.Split(':');
        if (parts.Length is < 2 or > 3 || parts[0] != "human") return null;
        if (parts.Length == 3 && parts[2] != "keys") return null;
        return HumanSkill.Named(parts[1]) is { } skill ? Human(skill, onKeys: parts.Length == 3) : null;
    }

    /// <summary>A person of <paramref name="skill"/> on the mouse, or on the keys.</summary>
    public static AutoplayPlayer Human(HumanSkill skill, bool onKeys = false) => new()
    {
        Name = $"human:{skill.Name}{(onKeys ? ":keys" : "")}",
        Skill = skill,
        OnKeys = onKeys,
    };

    /// <summary>A new hand for this player writing to <paramref name="input"/>; <paramref name="seed"/> fixes a person's draws.</summary>
    public IHand MakeHand(InputState input, Vector2 screen, int seed) => Skill switch
    {
        null => new ExactHand(input, screen),
        _ when OnKeys => new KeyHand(input, Skill, seed),
        _ => new HumanHand(input, screen, Skill, seed),
    };

    public override string ToString() => Name;
}
