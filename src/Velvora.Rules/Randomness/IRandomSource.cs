namespace Velvora.Rules.Randomness;

/// <summary>The only source of chance the rules use. Implementations need not be thread-safe; give each thread its own.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [0, <paramref name="exclusiveMax"/>); <paramref name="exclusiveMax"/> must be at least 1.</summary>
    int Next(int exclusiveMax);

    /// <summary>Whether several threads may draw from this one source at once.</summary>
    bool IsThreadSafe => false;
}
