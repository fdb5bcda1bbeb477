// Stand-in: the haptics helper with its setting replaces it.
public static class VibrationHelper
{
    public static void vibrateMedium()
    {
    }
}
