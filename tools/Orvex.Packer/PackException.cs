namespace Orvex.Packer;

/// <summary>Content that cannot be packed; the message names the file and what is wrong.</summary>
public sealed class PackException(string message) : Exception(message);
