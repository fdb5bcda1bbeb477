namespace Pawpath.Engine;

/// <summary>Which characters an input field accepts.</summary>
public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, Email, Password, Custom }
