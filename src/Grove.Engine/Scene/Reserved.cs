namespace Grove.Engine;

/// <summary>Arrays a component set aside in OnPrepare, handed over once where it would otherwise make a new one.</summary>
public static class Reserved
{
    /// <summary>The reserved array when it has the length asked for (it is then no longer reserved), else a new one.</summary>
    public static T[] Take<T>(ref T[]? reserved, int length)
    {
        var array = reserved;
        reserved = null;
        return array != null && array.Length == length ? array : new T[length];
    }
}
