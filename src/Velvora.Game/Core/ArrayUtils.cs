namespace Velvora.Game.Core;

public static class ArrayUtils
{
    /// <summary>Element i takes element i + 1's value; the last keeps its own.</summary>
    public static void MoveForward<T>(T[] array)
    {
        for (int i = 0; i + 1 < array.Length; i++) array[i] = array[i + 1];
    }
}
