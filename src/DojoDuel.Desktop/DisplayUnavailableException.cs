namespace DojoDuel.Desktop;

public sealed class DisplayUnavailableException(string pMessage) : Exception(pMessage);
