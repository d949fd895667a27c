/// <summary>Every rated level of the three ladders, as theory data.</summary>
internal static class Levels
{
    public static TheoryData<Mode, int> Every()
    {
        var data = new TheoryData<Mode, int>();
        foreach (Mode mode in new[] { Mode.Normal, Mode.Gravity, Mode.Frame })
        {
            for (int level = 0; level < 20; level++)
            {
                data.Add(mode, level);
            }
        }
        return data;
    }
}
