namespace CrashCourse.Game;

/// <summary>The garage board's static rules: the next part's price, the course's maxima and the pair finders of the guides.</summary>
public static class MergeUtility
{
    /// <summary>The coin price of the next part: ceil(price row × the course's coin weight), in single precision.</summary>
    public static int GetNextPartPrice() => throw new NotImplementedException("MergeUtility.GetNextPartPrice");
}
