using System.Numerics;

namespace Quenby.ContentGen.Balls;

/// <summary>
/// One ball look: its name in the ball table, a line for the shop designer, how glossy or
/// metallic the surface is, and its colour as a function of the unit direction on the ball.
/// </summary>
/// <param name="Name">The ball's `name` in the ball table, and the file name of its pictures.</param>
/// <param name="Description">A short description of the look.</param>
/// <param name="Gloss">0 (matt rubber) to 1 (lacquer); shapes the highlight.</param>
/// <param name="Metallic">True when highlights and reflections take the surface colour.</param>
/// <param name="Albedo">sRGB colour in [0, 1] at a unit direction from the ball's centre.</param>
public sealed record BallSkin(string Name, string Description, float Gloss, bool Metallic, Func<Vector3, Vector3> Albedo);
