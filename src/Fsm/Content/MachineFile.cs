using System.Text.Json;

namespace Splashmoor.Fsm.Content;

/// <summary>A state machine written in a file of its own, which objects name by its path.</summary>
internal sealed record MachineFile(string File, JsonElement Json);
