/*
 * Grades a notice by three colours, with None as the default value.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

public enum NoticeZone
{
    None = 0,
    Green = 1,
    Yellow = 2,
    Red = 3,
}
