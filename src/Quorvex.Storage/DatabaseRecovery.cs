namespace Quorvex.Storage;

/// <summary>
/// What became of a damaged database found at open: where it was moved, how many stored values
/// were read out of it into the fresh one, and whether everything could be read (false when some
/// or all of the player's progress was lost).
/// </summary>
public sealed record DatabaseRecovery(string MovedAsideTo, int Salvaged, bool Complete);
