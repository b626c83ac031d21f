using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Slowshot.Engine;

/// <summary>
/// Asks the processor to start bringing an object into its cache ahead of use. A crowd's joints and
/// colliders are too many to stay cached from frame to frame; fetched together, their reads wait on
/// memory once instead of once each. Only a hint: it changes no value, and a moved object only makes it
/// useless.
/// </summary>
internal static class Prefetch
{
    /// <summary>The first <paramref name="lines"/> cache lines (64 bytes each) of an object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int lines = 2)
    {
        if (!Sse.IsSupported || o is null)
        {
            return;
        }
        var address = (byte*)Unsafe.As<object, nint>(ref o);
        for (var i = 0; i < lines; i++)
        {
            Sse.Prefetch0(address + (i * 64));
        }
    }
}
