using System.Runtime.InteropServices;

namespace Chipfall.Engine.Tests;

/// <summary>Makes named pipes, which .NET has no call for.</summary>
static class Fifo
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static int Make(string path) => MkFifo(path, Convert.ToUInt32("600", 8));
}
