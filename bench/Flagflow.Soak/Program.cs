/*
 * Hands the command line to Soak.Run and exits with its result.
 */
using Flagflow.Soak;

return Soak.Run(args);
