namespace Orvex.Bindings.Tests.Samples;

/// <summary>Stands for the tile map in the facade sample's signatures.</summary>
public sealed class TileMap
{
}
