using Convoy.Engine;

namespace Convoy.Game;

/// <summary>One pool of <see cref="ObjectPooler"/>: a key, the template to copy and how many copies.</summary>
public sealed record Pool(string tag, GameObject prefab, int size);
