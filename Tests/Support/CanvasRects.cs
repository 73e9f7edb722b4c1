using System.Numerics;
using Qel.Engine;

namespace Qel.Testing;

/// <summary>Where to aim the pointer.</summary>
public static class CanvasRects
{
    extension(CanvasRect rect)
    {
        public Vector2 ScreenCenter => rect.ToWorld(new Vector3(rect.Area.Min + rect.Size / 2, 0)).AsVector2();
    }
}
