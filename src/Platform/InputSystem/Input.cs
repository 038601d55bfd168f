/*
 * Forwards each read to the current engine's InputState, whose values here change only in
 * BeginFrame, so repeated reads within a frame agree.
 */
using System.Numerics;
using Platform.Hosting;

namespace Platform.InputSystem;

/// <summary>Static view of the running engine's input (main thread).</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static Vector2 MousePosition => S.MousePosition;
    public static float WheelDelta => S.WheelDelta;
    /// <summary>
    /// 1 while button 0 is held; a press and release inside one frame leave 0, though
    /// GetMouseButton(0) is true.
    /// </summary>
    public static int TouchCount => S.TouchCount;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
}
