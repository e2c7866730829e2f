namespace CrashCourse.Tools.Tables;

/// <summary>What a table's first column (its key) must look like.</summary>
internal enum KeyRule
{
    /// <summary>Any value, each once.</summary>
    Unique,

    /// <summary>0, 1, 2, … in file order: the level lookups extrapolate from the row count.</summary>
    SequenceFromZero,

    /// <summary>1, 2, 3, … in file order: map levels, purchase ordinals and positions in a purchase cycle.</summary>
    SequenceFromOne,
}
