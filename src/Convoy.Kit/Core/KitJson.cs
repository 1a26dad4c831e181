using System.Text.Json.Serialization;
using Convoy.Kit.Analytics;

namespace Convoy.Kit;

/// <summary>
/// The JSON the kit writes, with its readers and writers made at build time: serializing by reflection
/// emits code at run time, which some platforms forbid and one runtime frees unsafely. Every type that can
/// stand in an <see cref="object"/> field of a record (the attribution record) is listed too.
/// </summary>
[JsonSerializable(typeof(AppData))]
[JsonSerializable(typeof(LedgerMmp.LedgerRecord))]
[JsonSerializable(typeof(Dictionary<string, double>))]
public sealed partial class KitJson : JsonSerializerContext;
