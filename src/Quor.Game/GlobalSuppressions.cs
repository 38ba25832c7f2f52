using System.Diagnostics.CodeAnalysis;

// A new slot's lives-refill time defaults to a day before now, so lives are due at once. These two defaults still
// read the machine's clock; they move to EngineServices.Clock with the save slots' next change, and these lines go.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~F:SaveGame.Slots.HealthSlot.timeToRefill", Justification = "Moves to the trusted clock with the save slots' next change.")]
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "member", Target = "~F:SaveGame.Slots.None.HealthSlot.timeToRefill", Justification = "Moves to the trusted clock with the save slots' next change.")]
