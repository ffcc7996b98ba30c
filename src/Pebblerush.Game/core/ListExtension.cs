public static class ListExtension
{
    private static readonly Random _random = new();

    /// <summary>Shuffles in place, Fisher-Yates from the end; a list of one or no item draws nothing.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = _random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
