/*
 * Ranks log lines by rising severity; Log compares levels with >=.
 */
namespace Quadrelle.Platform;

public enum LogLevel { Info, Warning, Error, Exception }
