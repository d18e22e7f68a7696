using System;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Core;
using Engine.UI;

namespace Desktop.Fonts;

/// <summary>A zero-terminated UTF-8 copy of a string in native memory, for raylib calls that take text.</summary>
internal sealed unsafe class NativeText : IDisposable
{
    public sbyte* Pointer { get; private set; }

    public NativeText(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        var p = (byte*)NativeMemory.Alloc((nuint)(n + 1));
        fixed (char* c = s) Encoding.UTF8.GetBytes(c, s.Length, p, n);
        p[n] = 0;
        Pointer = (sbyte*)p;
    }

    public void Dispose()
    {
        if (Pointer == null) return;
        NativeMemory.Free(Pointer);
        Pointer = null;
    }
}
