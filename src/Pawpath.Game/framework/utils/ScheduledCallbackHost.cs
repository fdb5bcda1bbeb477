using System.Buffers.Binary;
using System.Collections;
using System.Globalization;
using System.Text;
using Pawpath.Engine;

namespace Quillmar;

/// <summary>Hosts the routines of <see cref="RUtils.scheduledCallback"/> when no start-up object is set.</summary>
public sealed class ScheduledCallbackHost : Component
{
}
