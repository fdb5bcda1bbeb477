/*
 * Names two image modes; Simple is zero, so unset fields hold it.
 */
namespace Pawpath.Engine;

public enum ImageType { Simple, Filled }
