/*
 * Grades log entries; Log.Write adds only Error to its error count.
 */
namespace Salvage.Platform;

public enum LogLevel { Info, Warning, Error }
