namespace Orvex.Desktop;

/// <summary>
/// The program of one shader name: the keywords it compiles variants for, the vertex stage, and one
/// fragment stage per pass with the blend that pass draws with. Sources leave out the version line
/// and the keyword defines, which the compiler puts in front.
/// </summary>
internal sealed record RaylibShaderSource(string Name, string[] Keywords, string Vertex, string[] Passes, RaylibPassBlend[] Blends);
