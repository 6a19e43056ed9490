using KTGF.Framework;

namespace KTGF;

/// <summary>Device services (vibration, toasts). Placeholder until the device-service component is built.</summary>
public sealed class NativeComponent : FrameworkComponent
{
}
