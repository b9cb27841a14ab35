namespace Roamtown.Platform;

public static class Device
{
    private static IDevice _current = new DesktopDevice();

    public static IDevice Current => Volatile.Read(ref _current);

    /// <summary>Replaces the device (a fake in tests); null restores the real one.</summary>
    public static void Use(IDevice? device) => Volatile.Write(ref _current, device ?? new DesktopDevice());
}
