namespace DojoDuel.Game.Content;

/// <summary>Identifies one rendered note in a track's note bank: what made it and with which settings.</summary>
internal readonly record struct NoteKey(int kind, float hz, float a, float b, float c, float d, int variant);
