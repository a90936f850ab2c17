namespace Concentric.Data;

/// <summary>How a stored board text was read.</summary>
public enum BoardTextStatus
{
    /// <summary>Read as written.</summary>
    Read = 0,

    /// <summary>Readable, but some entries were outside the colour range or beyond the slots and were dropped.</summary>
    Repaired = 1,

    /// <summary>Not a board: the text does not parse or its arrays are too short.</summary>
    Damaged = 2,
}
