namespace Fuzz;

/// <summary>
/// One decoder under the fuzzer: its valid seeds, how one input is fed to it, the one error it documents for bad
/// input, and its allocation bound (bytes per input byte plus a fixed part).
/// </summary>
internal sealed class Target
{
    public required string Name { get; init; }
    public required string Group { get; init; }
    public required List<byte[]> Seeds { get; init; }
    public required Action<byte[]> Run { get; init; }
    public required Type DecodeError { get; init; }
    public long PerByte { get; init; } = 16;
    public long Fixed { get; init; } = 64 * 1024;

    public long Bound(int inputLength) => PerByte * inputLength + Fixed;
}

/// <summary>A fault the fuzzer found: what went wrong, in a word, and in full.</summary>
internal sealed record Fault(string Kind, string Detail);

/// <summary>A decoder broke one of its own promises on an input (a frame body that does not match its length...).</summary>
internal sealed class BrokenPromise(string message) : Exception(message);

/// <summary>The error of a reader that documents none: every input must end without one.</summary>
internal sealed class NoError : Exception;
