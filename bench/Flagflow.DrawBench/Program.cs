/*
 * Passes the command line to the draw benchmark and returns its result as the exit code.
 */
using Flagflow.DrawBench;

return DrawBench.Run(args);
