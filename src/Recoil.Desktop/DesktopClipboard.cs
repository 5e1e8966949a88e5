using System.Runtime.InteropServices;
using Recoil.Game.Platform;

namespace Recoil.Desktop;

/// <summary>
/// The clipboard through SDL, which MonoGame has already loaded for the window and which talks to the
/// desktop's clipboard itself (a clipboard package would run xsel or xclip on Linux, which a player may lack).
/// Any failure is "could not", never an exception.
/// </summary>
internal sealed class DesktopClipboard : IClipboard
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so"];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardText(IntPtr text);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetClipboardText();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Free(IntPtr memory);

    private readonly SetClipboardText? set;
    private readonly GetClipboardText? get;
    private readonly Free? free;

    public DesktopClipboard()
    {
        foreach (var name in Names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(DesktopClipboard).Assembly, null, out var sdl)) continue;
            if (NativeLibrary.TryGetExport(sdl, "SDL_SetClipboardText", out var s)) set = Marshal.GetDelegateForFunctionPointer<SetClipboardText>(s);
            if (NativeLibrary.TryGetExport(sdl, "SDL_GetClipboardText", out var g)) get = Marshal.GetDelegateForFunctionPointer<GetClipboardText>(g);
            if (NativeLibrary.TryGetExport(sdl, "SDL_free", out var f)) free = Marshal.GetDelegateForFunctionPointer<Free>(f);
            return;
        }
    }

    public bool SetText(string text)
    {
        if (set is null) return false;
        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            return set(utf8) == 0;
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    public string GetText()
    {
        if (get is null || free is null) return "";
        var text = get();
        if (text == IntPtr.Zero) return "";
        try
        {
            return Marshal.PtrToStringUTF8(text) ?? "";
        }
        finally
        {
            free(text);
        }
    }
}
