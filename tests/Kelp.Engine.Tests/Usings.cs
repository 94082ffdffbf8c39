global using Kelp.Testing;
